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
    private long sequence;

    public FrameScheduler(Engine engine) => this.engine = engine;

    public int PendingCount => gameTimers.Count + realTimers.Count + nextFrame.Count + endOfFrame.Count + polls.Count;

    public Task Delay(TimeSpan gameTime, CancellationToken cancellationToken = default) =>
        Timer(gameTimers, engine.Time.GameTimeAsDouble, gameTime, cancellationToken);

    public Task RealDelay(TimeSpan realTime, CancellationToken cancellationToken = default) =>
        Timer(realTimers, engine.Time.RealtimeSinceStartupAsDouble, realTime, cancellationToken);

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

    private sealed class Waiter
    {
        private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenRegistration registration;

        public Waiter(CancellationToken token)
        {
            if (token.CanBeCanceled)
                registration = token.Register(static (state, t) => ((Waiter)state!).completion.TrySetCanceled(t), this);
        }

        public Task Task => completion.Task;
        public int Frame;
        public Func<bool>? Condition;
        public double Interval;
        public double Due;

        public void Complete()
        {
            registration.Dispose();
            completion.TrySetResult();
        }

        public void Fail(Exception e)
        {
            registration.Dispose();
            completion.TrySetException(e);
        }

        public void Cancel()
        {
            registration.Dispose();
            completion.TrySetCanceled();
        }
    }
}
