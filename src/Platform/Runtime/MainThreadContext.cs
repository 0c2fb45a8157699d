namespace Platform.Runtime;

/// <summary>
/// The single-threaded synchronization context of the frame loop. Anything posted to it (await continuations,
/// including those of I/O completed on pool threads) runs on the loop thread at the next drain. A drain runs only what
/// was queued before it began, so work queued during a drain waits for the next one: "wait one frame" is real.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    private readonly CancellationTokenSource stopped = new();
    private Queue<(SendOrPostCallback Callback, object? State)> queue = new();
    private Queue<(SendOrPostCallback Callback, object? State)> running = new();

    /// <summary>The id of the thread that drains the queue (the loop thread).</summary>
    public int ThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public bool IsOnLoopThread => Environment.CurrentManagedThreadId == ThreadId;

    public int PendingCount
    {
        get { lock (gate) return queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate)
        {
            queue.Enqueue((d, state));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until something is queued for the next drain, for at most <paramref name="timeout"/>; true when something
    /// is. For a host that has nothing to do until work of another thread arrives (a test host waiting for a network
    /// answer); the game's own loop never waits here.
    /// </summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        lock (gate) return queue.Count > 0 || Monitor.Wait(gate, timeout) || queue.Count > 0;
    }

    /// <summary>
    /// Runs <paramref name="d"/> on the loop thread and waits for it (inline when already there). Once the engine
    /// stopped nothing drains the queue any more, so the wait ends with an error instead of hanging.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsOnLoopThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        try { done.Wait(stopped.Token); }
        catch (OperationCanceledException)
        {
            if (!done.IsSet) throw new InvalidOperationException("The main thread stopped before a callback sent to it ran.");
        }
        if (error is not null) throw new InvalidOperationException("A callback sent to the main thread failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; a callback that throws is logged and the drain goes on.</summary>
    /// <summary>When set (an allocation probe), told the bytes each queued callback allocated, with the callback and its state.</summary>
    internal static Action<SendOrPostCallback, object?, long>? CallbackAllocations { get; set; }

    public int Drain()
    {
        lock (gate)
        {
            if (queue.Count == 0) return 0;
            (queue, running) = (running, queue);
        }
        var count = 0;
        while (running.Count > 0)
        {
            var (callback, state) = running.Dequeue();
            count++;
            var probe = CallbackAllocations;
            var before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try { callback(state); }
            catch (Exception e) { Log.Exception(e, "Unhandled exception in a main-thread flow"); }
            probe?.Invoke(callback, state, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return count;
    }

    /// <summary>Drops whatever is still queued (the engine stopped) and ends the waits of senders.</summary>
    internal void Clear()
    {
        lock (gate) queue.Clear();
        stopped.Cancel();
    }
}
