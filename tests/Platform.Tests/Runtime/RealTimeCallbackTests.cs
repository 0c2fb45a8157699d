using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class RealTimeCallbackTests
{
    /// <summary>
    /// A wait runs its handler once, on the main thread, in the first frame at or past its time, no longer waiting;
    /// until then it is waiting, and asking for a second wait meanwhile is refused without touching the first.
    /// </summary>
    [Fact]
    public void AWaitRunsItsHandlerOnceAtItsTimeOnTheMainThread()
    {
        using var host = new TestHost();
        var main = Environment.CurrentManagedThreadId;
        var ends = new List<(RealTimeWaitEnd End, Exception? Error, double At)>();
        RealTimeCallback? callback = null;
        callback = new RealTimeCallback((end, error) =>
        {
            Assert.False(callback!.IsWaiting);
            Assert.Equal(main, Environment.CurrentManagedThreadId);
            ends.Add((end, error, host.Time.RealtimeSinceStartupAsDouble));
        });

        var started = host.Time.RealtimeSinceStartupAsDouble;
        host.Engine.WithMainThread(() => callback.Start(TimeSpan.FromSeconds(1)));
        Assert.True(callback.IsWaiting);
        Assert.Throws<InvalidOperationException>(() => host.Engine.WithMainThread(() => callback.Start(TimeSpan.FromSeconds(0.1))));
        host.Advance(TimeSpan.FromSeconds(0.95));
        Assert.Empty(ends);
        Assert.True(callback.IsWaiting);
        host.Advance(TimeSpan.FromSeconds(0.1));
        var (over, error, at) = Assert.Single(ends);
        Assert.Equal(RealTimeWaitEnd.Over, over);
        Assert.Null(error);
        // At the first frame whose timer step is at or past its time.
        Assert.InRange(at - started, 1 - 1e-6, 1 + 1.0 / 60 + 1e-6);
        Assert.False(callback.IsWaiting);
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.Single(ends);
    }

    /// <summary>A wait already over (a span of zero or less) runs its handler inside the start, as over.</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    public void AWaitAlreadyOverRunsItsHandlerInsideTheStart(double seconds)
    {
        using var host = new TestHost();
        var starting = false;
        var ends = new List<(RealTimeWaitEnd End, Exception? Error, bool InsideStart)>();
        var callback = new RealTimeCallback((end, error) => ends.Add((end, error, starting)));
        host.Engine.WithMainThread(() =>
        {
            starting = true;
            callback.Start(TimeSpan.FromSeconds(seconds));
            starting = false;
        });
        Assert.Equal([(RealTimeWaitEnd.Over, (Exception?)null, true)], ends);
        Assert.False(callback.IsWaiting);
        host.Frames(2);
        Assert.Single(ends);
    }

    /// <summary>
    /// The engine stopping, or the wait's token cancelled, before the wait's time runs the handler once, as stopped,
    /// with the cancellation.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEnginesStopOrACancelledTokenEndsAPendingWaitAsStopped(bool byToken)
    {
        var host = new TestHost();
        using var cancel = new CancellationTokenSource();
        try
        {
            var ends = new List<(RealTimeWaitEnd End, Exception? Error)>();
            var callback = new RealTimeCallback((end, error) => ends.Add((end, error)));
            host.Engine.WithMainThread(() => callback.Start(TimeSpan.FromSeconds(5), cancel.Token));
            host.Advance(TimeSpan.FromSeconds(1));
            Assert.Empty(ends);

            if (byToken)
            {
                host.Engine.WithMainThread(cancel.Cancel);
                host.Frames(2);
            }
            else
            {
                host.Dispose();
            }

            var (end, error) = Assert.Single(ends);
            Assert.Equal(RealTimeWaitEnd.Stopped, end);
            Assert.IsAssignableFrom<OperationCanceledException>(error);
            Assert.False(callback.IsWaiting);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// A wait that fails (at once, or later at a drain of the main thread) runs the handler as failed with its
    /// exception; the callback is free for the next wait, and one started from the handler waits as any other.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedWaitRunsTheHandlerAsFailedWithItsExceptionAndTheCallbackWaitsAgain(bool failsAtOnce)
    {
        using var host = new TestHost();
        var engine = Wait.Scheduler;
        var scheduler = new ScriptedScheduler();
        var failure = new InvalidOperationException("the wait broke");
        var ends = new List<(RealTimeWaitEnd End, Exception? Error)>();
        RealTimeCallback? callback = null;
        callback = new RealTimeCallback((end, error) =>
        {
            ends.Add((end, error));
            if (ends.Count == 1) callback!.Start(TimeSpan.FromSeconds(1));
        });
        Wait.Use(scheduler);
        try
        {
            if (failsAtOnce)
            {
                scheduler.Ahead = new TaskCompletionSource();
                scheduler.Ahead.SetException(failure);
            }
            host.Engine.WithMainThread(() => callback.Start(TimeSpan.FromSeconds(1)));
            if (!failsAtOnce)
            {
                scheduler.Asked[0].SetException(failure);
                Assert.Empty(ends);
                host.Frames(1);
            }
            Assert.Equal([(RealTimeWaitEnd.Failed, (Exception?)failure)], ends);
            Assert.True(callback.IsWaiting); // the wait the handler started
            Assert.Equal(2, scheduler.Asked.Count);

            scheduler.Asked[1].SetResult();
            host.Frames(1);
            Assert.Equal([(RealTimeWaitEnd.Failed, (Exception?)failure), (RealTimeWaitEnd.Over, null)], ends);
            Assert.False(callback.IsWaiting);
        }
        finally
        {
            Wait.Use(engine);
        }
    }

    /// <summary>
    /// A handler that starts the next wait at once (a retry loop) waits each span again from its own end, and once
    /// the callback is made, each start, wait and end allocates nothing.
    /// </summary>
    [Fact]
    public void AHandlerStartingTheNextWaitAtOnceWaitsEachSpanAndEachStartCostsNothing()
    {
        using var host = new TestHost();
        var endedAt = new double[40];
        var count = 0;
        var overs = 0;
        RealTimeCallback? callback = null;
        callback = new RealTimeCallback((end, _) =>
        {
            if (end == RealTimeWaitEnd.Over) overs++;
            endedAt[count++] = host.Time.RealtimeSinceStartupAsDouble;
            if (count < endedAt.Length) callback!.Start(TimeSpan.FromSeconds(0.5));
        });
        host.Engine.WithMainThread(() => callback.Start(TimeSpan.FromSeconds(0.5)));
        host.Advance(TimeSpan.FromSeconds(2.01));
        Assert.Equal(4, count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Advance(TimeSpan.FromSeconds(10));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(24, count);
        Assert.Equal(count, overs);
        Assert.Equal(0, allocated);
        // Each wait starts at the drain where the one before ended, so no wait is shorter than its span, nor longer by
        // more than the frame that ended it.
        for (var i = 1; i < count; i++) Assert.InRange(endedAt[i] - endedAt[i - 1], 0.5 - 1e-6, 0.5 + 1.0 / 60 + 1e-6);
    }

    // Real-time waits the test ends by hand; a wait put ahead is what the next ask gets. The rest is not used.
    private sealed class ScriptedScheduler : IFrameScheduler
    {
        public readonly List<TaskCompletionSource> Asked = new();
        public TaskCompletionSource? Ahead;

        public ValueTask RealDelayReused(TimeSpan realTime, CancellationToken cancellationToken = default)
        {
            var wait = Ahead ?? new TaskCompletionSource();
            Ahead = null;
            Asked.Add(wait);
            return new ValueTask(wait.Task);
        }

        public Task RealDelay(TimeSpan realTime, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task Delay(TimeSpan gameTime, CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task NextFrame(CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task EndOfFrame(CancellationToken cancellationToken = default) => throw new NotSupportedException();
        public Task Until(Func<bool> condition, TimeSpan pollInterval, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    }
}
