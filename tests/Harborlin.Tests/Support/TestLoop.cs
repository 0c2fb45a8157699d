using System.Collections.Concurrent;
using Platform;

namespace Harborlin.Tests.Support;

/// <summary>
/// A minimal main thread for SDK tests: a single-threaded synchronization context pumped by the test thread, and a
/// frame scheduler whose waits run on a manual clock. Network completions arrive from pool threads and are posted
/// back here; timers fire only when the test advances the clock.
/// </summary>
public sealed class TestLoop : SynchronizationContext, IFrameScheduler, IDisposable
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly AutoResetEvent posted = new(false);
    private readonly List<Timer> timers = new();
    private readonly List<TaskCompletionSource> nextFrame = new();
    private readonly List<(Func<bool> Condition, TaskCompletionSource Done)> polls = new();
    private readonly SynchronizationContext? previous;
    private readonly int thread;

    public TestLoop(DateTime? startUtc = null)
    {
        Clock = ManualTimeProvider.At(startUtc ?? new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        Platform.Clock.Use(Clock);
        Platform.Wait.Use(this);
        previous = Current;
        thread = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public ManualTimeProvider Clock { get; }

    public DateTime Now => Clock.GetUtcNow().UtcDateTime;

    /// <summary>Every delay asked for, in order (game and real time alike).</summary>
    public List<TimeSpan> RequestedDelays { get; } = new();

    public int PendingTimers => timers.Count(t => !t.Done.Task.IsCompleted);

    public sealed record Timer(DateTime Due, TimeSpan Length, TaskCompletionSource Done);

    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        try { posted.Set(); }
        catch (ObjectDisposedException) { } // a completion arriving after the loop ended (a "killed" process) is dropped
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == thread) d(state);
        else throw new InvalidOperationException("Send from another thread is not supported by the test loop");
    }

    /// <summary>Runs everything queued so far and what that queued in turn; one frame's waiters complete too.</summary>
    public bool Pump()
    {
        var any = false;
        var frame = nextFrame.ToArray();
        nextFrame.Clear();
        foreach (var t in frame) { t.TrySetResult(); any = true; }
        for (var i = 0; i < polls.Count; i++)
        {
            var (condition, done) = polls[i];
            if (done.Task.IsCompleted || condition())
            {
                done.TrySetResult();
                polls.RemoveAt(i--);
                any = true;
            }
        }
        while (queue.TryDequeue(out var item))
        {
            item.Callback(item.State);
            any = true;
        }
        return any;
    }

    /// <summary>Starts a flow on the loop (not awaited); its failure is rethrown by the next pump that sees it.</summary>
    public Task Start(Func<Task> flow)
    {
        Task? task = null;
        Post(_ => task = flow(), null);
        Pump();
        return task!;
    }

    /// <summary>Starts a flow with a result on the loop (not awaited).</summary>
    public Task<T> StartCall<T>(Func<Task<T>> flow)
    {
        Task<T>? task = null;
        Post(_ => task = flow(), null);
        Pump();
        return task!;
    }

    /// <summary>Pumps for a short span of real time (to show that something does not happen); the clock does not move.</summary>
    public void RunFor(double realSeconds)
    {
        var end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < end)
        {
            Pump();
            posted.WaitOne(5);
        }
        Pump();
    }

    /// <summary>
    /// The bound of a wait for work of other threads (network answers): generous, since a machine busy with other work
    /// may hold them up for seconds; a wait that holds returns as soon as its condition does.
    /// </summary>
    public const double GenerousSeconds = 60;

    /// <summary>Pumps until <paramref name="condition"/> holds, waiting for network completions; the clock does not move.</summary>
    public void RunUntil(Func<bool> condition, double realSecondsLimit = GenerousSeconds)
    {
        var limit = DateTime.UtcNow.AddSeconds(realSecondsLimit);
        while (true)
        {
            Pump();
            if (condition()) return;
            if (DateTime.UtcNow > limit) throw new TimeoutException("The condition did not hold within " + realSecondsLimit + " s of real time");
            posted.WaitOne(5);
        }
    }

    /// <summary>Pumps until <paramref name="task"/> ends and returns its result.</summary>
    public T Await<T>(Task<T> task, double realSecondsLimit = GenerousSeconds)
    {
        RunUntil(() => task.IsCompleted, realSecondsLimit);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, double realSecondsLimit = GenerousSeconds)
    {
        RunUntil(() => task.IsCompleted, realSecondsLimit);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Moves the clock, firing due timers in order and pumping after each.</summary>
    public void Advance(TimeSpan by)
    {
        var target = Now + by;
        while (true)
        {
            Pump();
            var next = timers.Where(t => !t.Done.Task.IsCompleted && t.Due <= target).OrderBy(t => t.Due).FirstOrDefault();
            if (next is null) break;
            if (next.Due > Now) Clock.Advance(next.Due - Now);
            timers.Remove(next);
            next.Done.TrySetResult();
        }
        if (target > Now) Clock.Advance(target - Now);
        Pump();
    }

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>The length of the earliest pending timer.</summary>
    public Timer? NextTimer => timers.Where(t => !t.Done.Task.IsCompleted).OrderBy(t => t.Due).FirstOrDefault();

    /// <summary>Moves the clock to the earliest pending timer and fires it; returns the length it was asked for.</summary>
    public TimeSpan AdvanceToNextTimer()
    {
        var next = NextTimer ?? throw new InvalidOperationException("No timer is pending");
        Advance(next.Due - Now);
        return next.Length;
    }

    public Task Delay(TimeSpan gameTime, CancellationToken cancellationToken = default) => AddTimer(gameTime, cancellationToken);

    public Task RealDelay(TimeSpan realTime, CancellationToken cancellationToken = default) => AddTimer(realTime, cancellationToken);

    public Task NextFrame(CancellationToken cancellationToken = default)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellationToken.Register(() => done.TrySetCanceled(cancellationToken));
        nextFrame.Add(done);
        return done.Task;
    }

    public Task EndOfFrame(CancellationToken cancellationToken = default) => NextFrame(cancellationToken);

    public Task Until(Func<bool> condition, TimeSpan pollInterval, CancellationToken cancellationToken = default)
    {
        if (condition()) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellationToken.Register(() => done.TrySetCanceled(cancellationToken));
        polls.Add((condition, done));
        return done.Task;
    }

    private Task AddTimer(TimeSpan length, CancellationToken token)
    {
        RequestedDelays.Add(length);
        if (length <= TimeSpan.Zero) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var timer = new Timer(Now + length, length, done);
        if (token.CanBeCanceled)
            token.Register(() => Post(_ => { timers.Remove(timer); done.TrySetCanceled(token); }, null));
        timers.Add(timer);
        return done.Task;
    }

    public void Dispose()
    {
        SetSynchronizationContext(previous);
        Platform.Wait.Use(null);
        Platform.Clock.Use(null);
        posted.Dispose();
    }
}
