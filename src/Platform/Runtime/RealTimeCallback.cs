using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// A real-time wait asked for again and again (a retry's pause, a load's delay) whose end runs its owner's handler
/// instead of resuming an async method. It keeps one reused wait (<see cref="Wait.RealDelayReused"/>) and the callback
/// that resumes it, made with it, so once the engine's waiters are warm a wait costs nothing.
/// <para>
/// The handler is told how the wait ended (with the exception for a stop or a failure) after the wait was read and let
/// go, so it may start the next wait at once. It runs at the drain of the context <see cref="Start"/> was called on
/// (the engine's main thread) after the wait's timer step, or inside <see cref="Start"/> when the wait is already over
/// (a span of zero or less). What the handler throws is not caught here. One wait at a time, on the main thread.
/// </para>
/// </summary>
public sealed class RealTimeCallback
{
    private readonly Action<RealTimeWaitEnd, Exception?> handler;
    private readonly Action resume;
    private ValueTaskAwaiter wait;
    private bool waiting;

    public RealTimeCallback(Action<RealTimeWaitEnd, Exception?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        this.handler = handler;
        resume = Resume;
    }

    /// <summary>Whether a wait was started and has not ended yet (false again as the handler runs).</summary>
    public bool IsWaiting => waiting;

    /// <summary>
    /// Waits <paramref name="realTime"/> of real time, then runs the handler; a second start while one waits is an
    /// error. A cancelled <paramref name="cancellationToken"/> ends the wait as the engine's stop does.
    /// </summary>
    public void Start(TimeSpan realTime, CancellationToken cancellationToken = default)
    {
        if (waiting) throw new InvalidOperationException("A real-time callback was started while its wait was pending.");
        wait = Wait.RealDelayReused(realTime, cancellationToken).GetAwaiter();
        waiting = true;
        if (wait.IsCompleted) Resume();
        else wait.UnsafeOnCompleted(resume);
    }

    private void Resume()
    {
        Exception? error = null;
        try
        {
            wait.GetResult();
        }
        catch (Exception e)
        {
            error = e;
        }
        finally
        {
            // Read (the engine's waiter is free again) and let go before the handler, which may start the next wait.
            wait = default;
            waiting = false;
        }
        handler(error switch
        {
            null => RealTimeWaitEnd.Over,
            OperationCanceledException => RealTimeWaitEnd.Stopped,
            _ => RealTimeWaitEnd.Failed,
        }, error);
    }
}
