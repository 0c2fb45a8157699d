/*
 * Reports the end of one scene load by task, await and event, all settled when the scene manager
 * calls Finish, with an error if the load failed.
 */
using System.Runtime.CompilerServices;

namespace Platform.Scene;

/// <summary>A running single-scene load; await it or its <see cref="Task"/>.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>
    /// Continuations are queued, so code awaiting the load does not run inside Finish.
    /// </summary>
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<SceneLoadOperation>? completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public Task Task => completion.Task;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once when the load has finished (at once for a subscriber that comes later).</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    public TaskAwaiter GetAwaiter() => completion.Task.GetAwaiter();

    internal void Finish(Exception? error)
    {
        // Set before the handlers run, so a subscriber added by one of them is called at once; a
        // failed load also counts as done, with Progress 1.
        IsDone = true;
        if (error is null) completion.TrySetResult();
        else completion.TrySetException(error);
        var handlers = completed;
        completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"A completion handler of the load of '{SceneName}' failed"); }
    }
}
