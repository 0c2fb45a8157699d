using System.Runtime.CompilerServices;

namespace Harborlin.Network;

/// <summary>
/// Awaitables that move an async method between the main thread and the thread pool: <see cref="ToThreadPool"/> goes
/// to a pool thread, <see cref="To"/> posts the rest of the method back to a synchronization context (or stays on the
/// pool when there is none). The HTTP clients use them so that building and sending a request, and reading and
/// parsing its answer, cost the main thread nothing but the hop itself.
/// </summary>
internal readonly struct ThreadHop : ICriticalNotifyCompletion
{
    private readonly SynchronizationContext? context;
    private readonly bool toPool;

    private ThreadHop(SynchronizationContext? context, bool toPool)
    {
        this.context = context;
        this.toPool = toPool;
    }

    public static ThreadHop ToThreadPool => new(null, toPool: true);

    /// <summary>Back to <paramref name="context"/>; a null context leaves the method where it is.</summary>
    public static ThreadHop To(SynchronizationContext? context) => new(context, toPool: false);

    public ThreadHop GetAwaiter() => this;

    public bool IsCompleted => toPool ? false : context is null || SynchronizationContext.Current == context;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation)
    {
        if (toPool) ThreadPool.QueueUserWorkItem(static c => c(), continuation, preferLocal: false);
        else context!.Post(static c => ((Action)c!)(), continuation);
    }

    public void UnsafeOnCompleted(Action continuation)
    {
        if (toPool) ThreadPool.UnsafeQueueUserWorkItem(static c => c(), continuation, preferLocal: false);
        else context!.Post(static c => ((Action)c!)(), continuation);
    }
}
