using System.Collections;
using Platform;
using Platform.Scene;

namespace Harborlin;

/// <summary>
/// The component on the SDK's host object that turns the engine's pause and focus callbacks into two events, keeps the
/// time the app has spent paused in this process, and hosts the SDK's frame-stepped routines. Reached as
/// <c>SDK.LifecycleHelper</c>.
/// </summary>
public sealed class AppLifecycleHelper : Component
{
    private float totalPauseTime;
    private DateTime? pauseDateTime;
    private DateTime? unfocusDateTime;

    /// <summary>Raised on every pause (true) and resume (false), with the length in seconds of the pause that just ended.</summary>
    public event Action<bool, float>? OnApplicationPauseEvent;

    /// <summary>Raised on every focus change.</summary>
    public event Action<bool>? OnApplicationFocusEvent;

    /// <summary>Seconds since the pause in progress began; 0 while the app runs.</summary>
    public float TimeFromLastPause() => pauseDateTime is { } start ? SecondsSince(start) : 0f;

    /// <summary>Seconds since the last focus loss (not reset when focus returns); 0 before the first loss.</summary>
    public float TimeFromLastUnfocus => unfocusDateTime is { } lost ? SecondsSince(lost) : 0f;

    /// <summary>The length of all finished pauses of this process plus the pause in progress.</summary>
    public float TotalPauseTime => totalPauseTime + TimeFromLastPause();

    protected override void OnApplicationPause(bool paused) => HandlePause(paused);

    protected override void OnApplicationFocus(bool hasFocus) => HandleFocus(hasFocus);

    /// <summary>The pause callback: the state changes first, so subscribers read the new values.</summary>
    internal void HandlePause(bool paused)
    {
        var seconds = TimeFromLastPause();
        if (paused)
        {
            pauseDateTime = Clock.UtcNow;
        }
        else
        {
            totalPauseTime += seconds;
            pauseDateTime = null;
        }
        if (OnApplicationPauseEvent is { } handlers)
            foreach (var handler in handlers.GetInvocationList())
                Guard(() => ((Action<bool, float>)handler)(paused, seconds), "pause");
    }

    internal void HandleFocus(bool hasFocus)
    {
        if (!hasFocus) unfocusDateTime = Clock.UtcNow;
        if (OnApplicationFocusEvent is { } handlers)
            foreach (var handler in handlers.GetInvocationList())
                Guard(() => ((Action<bool>)handler)(hasFocus), "focus");
    }

    /// <summary>
    /// A task that completes with true once a routine on this component has finished waiting for
    /// <paramref name="instruction"/>; with false when the component goes before that, so the caller never hangs.
    /// </summary>
    public Task<bool> AsyncYieldInstruction(YieldInstruction instruction)
    {
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = DestroyToken.Register(() => source.TrySetResult(false));
        var routine = StartRoutine(YieldThen(instruction, source, registration));
        if (routine.IsDone && source.TrySetResult(false)) registration.Dispose();
        return source.Task;
    }

    private static IEnumerator YieldThen(YieldInstruction instruction, TaskCompletionSource<bool> source, CancellationTokenRegistration registration)
    {
        yield return instruction;
        source.TrySetResult(true);
        registration.Dispose();
    }

    // One failing subscriber must not keep the others (the game's save on focus loss, for one) from hearing the change.
    private static void Guard(Action call, string what)
    {
        try { call(); }
        catch (Exception e) { Platform.Log.Exception(e, $"[HRLSDK] A {what} subscriber failed"); }
    }

    private static float SecondsSince(DateTime utc) => (float)(Clock.UtcNow - utc).TotalSeconds;
}
