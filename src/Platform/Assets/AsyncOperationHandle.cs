namespace Platform.Assets;

/// <summary>
/// A load in progress or done. Loads finish asynchronously (at the next frame of a running engine) unless a test
/// holds them; <see cref="WaitForCompletion"/> finishes one on the spot. Release a handle once with
/// <see cref="Addressables.Release{T}"/>.
/// </summary>
public sealed class AsyncOperationHandle<T>
{
    private readonly TaskCompletionSource<T?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<T?> load;
    private readonly AddressRegistry registry;
    private bool released;

    internal AsyncOperationHandle(AddressRegistry registry, string key, Func<T?> load)
    {
        this.registry = registry;
        Key = key;
        this.load = load;
    }

    public string Key { get; }

    public AsyncOperationStatus Status { get; private set; }

    public bool IsDone => Status != AsyncOperationStatus.None;

    public bool IsValid() => !released;

    public T? Result { get; private set; }

    public Exception? OperationException { get; private set; }

    public Task<T?> Task => completion.Task;

    public System.Runtime.CompilerServices.TaskAwaiter<T?> GetAwaiter() => completion.Task.GetAwaiter();

    /// <summary>Finishes the load now (blocking form), also one a test is holding.</summary>
    public T? WaitForCompletion()
    {
        Complete();
        return Result;
    }

    internal void Complete()
    {
        if (IsDone) return;
        try
        {
            Result = load();
            Status = Result is null ? AsyncOperationStatus.Failed : AsyncOperationStatus.Succeeded;
            if (Result is null) OperationException = new KeyNotFoundException($"Nothing can be loaded at '{Key}'.");
        }
        catch (Exception e)
        {
            Status = AsyncOperationStatus.Failed;
            OperationException = e;
            Log.Exception(e, $"Loading the addressable '{Key}' failed");
        }
        completion.TrySetResult(Result);
    }

    /// <summary>Ends a load that will never run (its engine stopped) as failed.</summary>
    internal void Cancel()
    {
        if (IsDone) return;
        Status = AsyncOperationStatus.Failed;
        OperationException = new OperationCanceledException($"The engine stopped before '{Key}' was loaded.");
        completion.TrySetResult(default);
    }

    internal bool Release()
    {
        if (released) return false;
        released = true;
        registry.Released(this);
        return true;
    }
}
