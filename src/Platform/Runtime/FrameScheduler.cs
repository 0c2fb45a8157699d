using System.Threading.Tasks.Sources;

namespace Platform.Runtime;

/// <summary>
/// The engine's waits: game-time and real-time timers, next-frame and end-of-frame waits and polls. Due waits are
/// completed at the timer step of the frame (in due order, earliest first, ties in the order they were asked for);
/// their continuations then run at the main-thread drain that follows. Completion sources run continuations
/// asynchronously, so nothing resumes inside the loop's own bookkeeping.
/// </summary>
internal sealed class FrameScheduler : IFrameScheduler
{
    private readonly Engine engine;
    private readonly PriorityQueue<Waiter, (double Due, long Seq)> gameTimers = new();
    private readonly PriorityQueue<Waiter, (double Due, long Seq)> realTimers = new();
    private readonly List<Waiter> nextFrame = new();
    private readonly List<Waiter> endOfFrame = new();
    private readonly List<Waiter> polls = new();
    private readonly List<Waiter> dueScratch = new();
    // Waiters of reused real-time waits whose wait is over, its result read and no queue holds them.
    private readonly Stack<Waiter> spareWaiters = new();
    private long sequence;

    public FrameScheduler(Engine engine) => this.engine = engine;

    public int PendingCount => gameTimers.Count + realTimers.Count + nextFrame.Count + endOfFrame.Count + polls.Count;

    public Task Delay(TimeSpan gameTime, CancellationToken cancellationToken = default) =>
        Timer(gameTimers, engine.Time.GameTimeAsDouble, gameTime, cancellationToken);

    public Task RealDelay(TimeSpan realTime, CancellationToken cancellationToken = default) =>
        Timer(realTimers, engine.Time.RealtimeSinceStartupAsDouble, realTime, cancellationToken);

    public ValueTask RealDelayReused(TimeSpan realTime, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled(cancellationToken);
        if (realTime <= TimeSpan.Zero) return ValueTask.CompletedTask;
        Waiter? waiter;
        lock (spareWaiters) spareWaiters.TryPop(out waiter);
        waiter ??= new Waiter(this);
        var version = waiter.Start(cancellationToken);
        lock (realTimers) realTimers.Enqueue(waiter, (engine.Time.RealtimeSinceStartupAsDouble + realTime.TotalSeconds, Interlocked.Increment(ref sequence)));
        return new ValueTask(waiter, version);
    }

    private Task Timer(PriorityQueue<Waiter, (double Due, long Seq)> timers, double now, TimeSpan span, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        if (span <= TimeSpan.Zero) return Task.CompletedTask;
        var waiter = new Waiter(cancellationToken);
        lock (timers) timers.Enqueue(waiter, (now + span.TotalSeconds, Interlocked.Increment(ref sequence)));
        return waiter.Task;
    }

    public Task NextFrame(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        var waiter = new Waiter(cancellationToken) { Frame = engine.Time.FrameCount };
        lock (nextFrame) nextFrame.Add(waiter);
        return waiter.Task;
    }

    public Task EndOfFrame(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        var waiter = new Waiter(cancellationToken);
        lock (endOfFrame) endOfFrame.Add(waiter);
        return waiter.Task;
    }

    public Task Until(Func<bool> condition, TimeSpan pollInterval, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        bool holds;
        try { holds = condition(); }
        catch (Exception e) { return Task.FromException(e); }
        if (holds) return Task.CompletedTask;
        var waiter = new Waiter(cancellationToken)
        {
            Condition = condition,
            Interval = Math.Max(0, pollInterval.TotalSeconds),
            Due = engine.Time.RealtimeSinceStartupAsDouble + Math.Max(0, pollInterval.TotalSeconds),
        };
        lock (polls) polls.Add(waiter);
        return waiter.Task;
    }

    /// <summary>The timer step: completes due timers, then the waits for this frame, then polls whose condition holds.</summary>
    public void CompleteDue()
    {
        CompleteDueTimers(gameTimers, engine.Time.GameTimeAsDouble);
        CompleteDueTimers(realTimers, engine.Time.RealtimeSinceStartupAsDouble);

        var frame = engine.Time.FrameCount;
        lock (nextFrame)
        {
            var keep = 0;
            for (var i = 0; i < nextFrame.Count; i++)
            {
                var waiter = nextFrame[i];
                if (waiter.Frame < frame) dueScratch.Add(waiter);
                else nextFrame[keep++] = waiter;
            }
            nextFrame.RemoveRange(keep, nextFrame.Count - keep);
        }
        CompleteScratch();

        var now = engine.Time.RealtimeSinceStartupAsDouble;
        lock (polls)
        {
            for (var i = polls.Count - 1; i >= 0; i--)
            {
                var waiter = polls[i];
                if (waiter.Task.IsCompleted) { polls.RemoveAt(i); continue; }
                if (waiter.Due > now + 1e-9) continue;
                waiter.Due = now + waiter.Interval;
                bool holds;
                try { holds = waiter.Condition!(); }
                catch (Exception e)
                {
                    polls.RemoveAt(i);
                    waiter.Fail(e);
                    continue;
                }
                if (holds)
                {
                    polls.RemoveAt(i);
                    waiter.Complete();
                }
            }
        }
    }

    /// <summary>Completes the end-of-frame waits; returns whether there were any.</summary>
    public bool CompleteEndOfFrame()
    {
        lock (endOfFrame)
        {
            if (endOfFrame.Count == 0) return false;
            dueScratch.AddRange(endOfFrame);
            endOfFrame.Clear();
        }
        CompleteScratch();
        return true;
    }

    private void CompleteDueTimers(PriorityQueue<Waiter, (double Due, long Seq)> timers, double now)
    {
        lock (timers)
        {
            while (timers.TryPeek(out var waiter, out var key) && key.Due <= now + 1e-9)
            {
                timers.Dequeue();
                dueScratch.Add(waiter);
            }
        }
        CompleteScratch();
    }

    private void CompleteScratch()
    {
        for (var i = 0; i < dueScratch.Count; i++) dueScratch[i].Complete();
        dueScratch.Clear();
    }

    /// <summary>Cancels every pending wait (the engine stopped): awaiting flows end instead of hanging.</summary>
    public void CancelAll()
    {
        var all = new List<Waiter>();
        lock (gameTimers) { while (gameTimers.TryDequeue(out var w, out _)) all.Add(w); }
        lock (realTimers) { while (realTimers.TryDequeue(out var w, out _)) all.Add(w); }
        lock (nextFrame) { all.AddRange(nextFrame); nextFrame.Clear(); }
        lock (endOfFrame) { all.AddRange(endOfFrame); endOfFrame.Clear(); }
        lock (polls) { all.AddRange(polls); polls.Clear(); }
        foreach (var w in all) w.Cancel();
    }

    /// <summary>
    /// One pending wait. A task wait owns a completion source; a reused wait (<see cref="RealDelayReused"/>) is its own
    /// value-task source and goes back to the spare waiters once its result is read and no timer queue holds it any
    /// more (a cancelled wait stays queued until its due time), so a later wait never shares it with an earlier one.
    /// </summary>
    private sealed class Waiter : IValueTaskSource, IThreadPoolWorkItem
    {
        private readonly TaskCompletionSource? completion;
        private readonly CancellationTokenRegistration registration;

        // A reused wait's side.
        private readonly FrameScheduler? owner;
        private ManualResetValueTaskSourceCore<bool> core;
        private CancellationTokenRegistration reusedRegistration;
        private int ended;
        private bool queued;
        private bool taken;

        public Waiter(CancellationToken token)
        {
            completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (token.CanBeCanceled)
                registration = token.Register(static (state, t) => ((Waiter)state!).completion!.TrySetCanceled(t), this);
        }

        public Waiter(FrameScheduler owner)
        {
            this.owner = owner;
            // The core calls Resume as the wait ends; Resume posts the awaiter's continuation itself, through callbacks
            // made once, so ending a wait allocates nothing (the core's own post wraps each continuation in an object).
            core.RunContinuationsAsynchronously = false;
        }

        // The awaiter's continuation of the current wait and where it runs: the context it awaited on, else the pool.
        private Action<object?>? continuation;
        private object? continuationState;
        private SynchronizationContext? continuationContext;
        private ExecutionContext? continuationFlow;

        private static readonly Action<object?> ResumeCallback = static w => ((Waiter)w!).Resume();
        private static readonly SendOrPostCallback PostedCallback = static w => ((Waiter)w!).RunContinuation();

        public Task Task => completion!.Task;
        public int Frame;
        public Func<bool>? Condition;
        public double Interval;
        public double Due;

        /// <summary>Starts a reused wait (it goes into a timer queue next); the version its value task carries.</summary>
        public short Start(CancellationToken token)
        {
            core.Reset();
            ended = 0;
            queued = true;
            taken = false;
            reusedRegistration = token.CanBeCanceled ? token.UnsafeRegister(static (state, t) => ((Waiter)state!).End(t), this) : default;
            return core.Version;
        }

        public void Complete()
        {
            if (owner is null)
            {
                registration.Dispose();
                completion!.TrySetResult();
                return;
            }
            if (LeaveQueue()) core.SetResult(true);
        }

        // A reused wait's timer is out of its queue: true when this ends the wait (the caller sets its result); when
        // it had ended before (cancelled), the waiter goes back to the spares once its result is read. Ended first,
        // then out of the queue: a waiter goes back to the spares only once both hold.
        private bool LeaveQueue()
        {
            var first = Interlocked.Exchange(ref ended, 1) == 0;
            lock (this) queued = false;
            if (!first)
            {
                Release();
                return false;
            }
            reusedRegistration.Unregister();
            return true;
        }

        public void Fail(Exception e)
        {
            registration.Dispose();
            completion!.TrySetException(e);
        }

        public void Cancel()
        {
            if (owner is null)
            {
                registration.Dispose();
                completion!.TrySetCanceled();
                return;
            }
            if (LeaveQueue()) core.SetException(new OperationCanceledException());
        }

        // A reused wait cancelled: it ends now, though its timer stays queued until due.
        private void End(CancellationToken token)
        {
            if (Interlocked.Exchange(ref ended, 1) != 0) return;
            reusedRegistration.Unregister();
            core.SetException(new OperationCanceledException(token));
        }

        private void Release()
        {
            lock (this)
            {
                if (queued || !taken) return;
                taken = false;
            }
            lock (owner!.spareWaiters) owner.spareWaiters.Push(this);
        }

        void IValueTaskSource.GetResult(short token)
        {
            if (token != core.Version) throw new InvalidOperationException("The result of a reused wait was read after the wait was over.");
            try
            {
                core.GetResult(token);
            }
            finally
            {
                lock (this) taken = true;
                Release();
            }
        }

        ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) => core.GetStatus(token);

        void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        {
            if (token != core.Version) throw new InvalidOperationException("A reused wait was awaited after the wait was over.");
            this.continuation = continuation;
            continuationState = state;
            continuationContext = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 ? SynchronizationContext.Current : null;
            continuationFlow = (flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0 ? ExecutionContext.Capture() : null;
            core.OnCompleted(ResumeCallback, this, token, ValueTaskSourceOnCompletedFlags.None);
        }

        // The wait ended (inside the timer step, a cancellation or the engine's stop): the continuation never runs
        // inside them, but at the next drain of its context, or on the pool.
        private void Resume()
        {
            if (continuationContext is { } context) context.Post(PostedCallback, this);
            else ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        void IThreadPoolWorkItem.Execute() => RunContinuation();

        private void RunContinuation()
        {
            var run = continuation!;
            var state = continuationState;
            var flow = continuationFlow;
            continuation = null;
            continuationState = null;
            continuationContext = null;
            continuationFlow = null;
            if (flow is null) run(state);
            else ExecutionContext.Run(flow, static s => { var (r, st) = ((Action<object?>, object?))s!; r(st); }, (run, state));
        }
    }
}
