/*
 * Pins when waits, polls and posted callbacks resume, in which frame and on which thread. A test
 * makes its TestHost first, because Wait finds its scheduler through static state that goes away
 * with the host. It then asks for waits, directly or inside async flows, moves simulated time with
 * Frames or Advance, and checks the order, frame counts or task states it recorded. Waits of many
 * seconds therefore cost no real time; only the tests that involve other threads or a stopping
 * engine wait on the real clock, with a bound on each such wait.
 */
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class RuntimeWaitTests
{
    [Fact]
    public void DueWaitsResumeInDueOrderWithTiesInTheOrderTheyWereAskedFor()
    {
        using var host = new TestHost();
        var order = new List<string>();
        // Each flow runs up to its first await inside Start, so all five waits are asked for at
        // the same simulated time. B and D tie at 0.2 s of game time and keep their order; C is
        // due then too, but on the real clock, and comes after D although it was asked for
        // earlier.
        host.Start(async () => { await Wait.Seconds(0.5); order.Add("A 0.5 s"); });
        host.Start(async () => { await Wait.Seconds(0.2); order.Add("B 0.2 s"); });
        host.Start(async () => { await Wait.RealSeconds(0.2); order.Add("C 0.2 s real"); });
        host.Start(async () => { await Wait.Seconds(0.2); order.Add("D 0.2 s"); });
        host.Start(async () => { await Wait.NextFrame(); order.Add("E next frame"); });
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(new[] { "E next frame", "B 0.2 s", "D 0.2 s", "C 0.2 s real", "A 0.5 s" }, order);
    }

    [Fact]
    public void EachDrainRunsOnlyWhatWasQueuedBeforeItBegan()
    {
        using var host = new TestHost();
        var frames = new List<int>();
        host.Start(async () =>
        {
            await Wait.NextFrame();
            frames.Add(Time.FrameCount);
            // Yield posts the rest of the flow to the loop's queue while a drain is running. If a
            // drain also took what was added during it, all three numbers would be 1.
            await Task.Yield();
            frames.Add(Time.FrameCount);
            await Task.Yield();
            frames.Add(Time.FrameCount);
        });
        host.Frames(3);
        // Two drains a frame: the first step in the first drain, the second in the second, the third a frame later.
        Assert.Equal(new[] { 1, 1, 2 }, frames);
    }

    private sealed class WaitsInUpdate : Component
    {
        public readonly List<int> Resumed = new();
        /// <summary>
        /// Stays -1 until the first Update asks, which is how later updates know not to ask again.
        /// </summary>
        public int AskedAt = -1;

        protected internal override void Update()
        {
            if (AskedAt >= 0) return;
            AskedAt = Time.FrameCount;
            Resume();
        }

        /// <summary>
        /// Returns to Update at the await; the rest runs later from the loop, so the frame is not
        /// held up.
        /// </summary>
        private async void Resume()
        {
            await Wait.NextFrame();
            Resumed.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void WaitingForTheNextFrameFromUpdateResumesInTheFollowingFrame()
    {
        using var host = new TestHost();
        var c = GameObject.CreateWith<WaitsInUpdate>("w");
        // Update asks in frame 1 and the flow resumes in frame 2. The third frame would show a
        // second resume if there were one.
        host.Frames(3);
        Assert.Equal(1, c.AskedAt);
        Assert.Equal(new[] { 2 }, c.Resumed);
    }

    [Fact]
    public void ContinuationsOfWorkCompletedOnPoolThreadsResumeOnTheLoopThread()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataFolder, "data.txt");
        File.WriteAllText(path, "hello");
        var loopThread = Environment.CurrentManagedThreadId; // the thread that runs the frames below
        int? resumedOn = null, resumedAfterSignal = null;
        string? read = null;
        // Made without asynchronous continuations, so SetResult could run the waiting flow on the
        // signalling thread; the context captured by the await is what sends it to the loop
        // instead.
        var signal = new TaskCompletionSource();

        Task<string>? reading = null;
        host.Start(async () =>
        {
            // Kept in a variable so the test can tell that the flow got this far inside Start.
            reading = File.ReadAllTextAsync(path);
            read = await reading;
            resumedOn = Environment.CurrentManagedThreadId;
        });
        host.Start(async () =>
        {
            await signal.Task;
            resumedAfterSignal = Environment.CurrentManagedThreadId;
        });
        var other = new Thread(() => signal.SetResult());
        other.Start();
        // Once the thread has ended, SetResult has returned, so a continuation run inline would
        // already have set the variable.
        other.Join();
        Assert.Null(resumedAfterSignal); // queued for the loop, not run on the signalling thread

        // The read finishes in real time on a pool thread while frames run in simulated time: wait (bounded) until
        // both continuations are queued for the loop, then one frame runs them.
        Assert.NotNull(reading);
        // (A read that finished at once resumed at once, on this thread.)
        Assert.True(SpinWait.SpinUntil(() => host.Engine.MainThread.PendingCount >= (resumedOn is null ? 2 : 1), TimeSpan.FromSeconds(10)));
        // One frame is enough because the continuations still outstanding were queued before it
        // began: two if the read was pending, or just the signal's if the read had resumed at
        // once.
        host.Frames(1);
        Assert.Equal("hello", read);
        Assert.Equal(loopThread, resumedOn);
        Assert.Equal(loopThread, resumedAfterSignal);
    }

    [Fact]
    public void AtTimeScaleZeroGameTimeWaitsStopWhileRealTimeWaitsGoOn()
    {
        using var host = new TestHost();
        host.Engine.Time.TimeScale = 0;
        var game = host.Start(() => Wait.Seconds(1));
        var real = host.Start(() => Wait.RealSeconds(1));
        var routineHost = GameObject.CreateWith<Marker>("routines");
        // The same one-second wait is made four ways, as a task and as a routine on each clock, so
        // both mechanisms are held to the same rule.
        var gameRoutine = routineHost.StartRoutine(Waiting(new WaitForSeconds(1)));
        var realRoutine = routineHost.StartRoutine(Waiting(new WaitForSecondsRealtime(1)));

        host.Advance(TimeSpan.FromSeconds(2));
        Assert.True(real.IsCompletedSuccessfully);
        Assert.True(realRoutine.IsDone);
        Assert.False(game.IsCompleted);
        Assert.False(gameRoutine.IsDone);
        Assert.Equal(0, host.Time.GameTimeAsDouble);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0);

        host.Engine.Time.TimeScale = 1;
        // None of the earlier two seconds counted as game time, so the game waits need their full
        // second now; 1.05 goes a little past it.
        host.Advance(TimeSpan.FromSeconds(1.05));
        Assert.True(game.IsCompletedSuccessfully);
        Assert.True(gameRoutine.IsDone);
    }

    /// <summary>
    /// Wraps one instruction as a routine that is done as soon as the instruction ends.
    /// </summary>
    private static System.Collections.IEnumerator Waiting(YieldInstruction instruction)
    {
        yield return instruction;
    }

    /// <summary>
    /// A reused real-time wait ends at its own due time, whatever the earlier waits on its waiter did: one that ended;
    /// one cancelled while its timer was still queued (its waiter is not taken again before that time has passed, so a
    /// later wait does not end then); and a wait pending when the engine stops ends cancelled. Asking for one once an
    /// earlier one is over makes nothing new.
    /// </summary>
    [Fact]
    public void AReusedRealTimeWaitEndsAtItsOwnTimeWhateverTheWaitsBeforeItOnItsWaiterDid()
    {
        // Disposed by hand because stopping the engine is part of the test; the finally block
        // disposes it again, which also covers an assertion that failed earlier.
        var host = new TestHost();
        var ended = new List<string>();
        // Notes the real-time clock at the end of each wait to one decimal, with the invariant
        // culture so the text has a point in any locale.
        void Run(string name, double seconds, CancellationToken token = default) => host.Start(async () =>
        {
            try
            {
                await Wait.RealDelayReused(TimeSpan.FromSeconds(seconds), token);
                ended.Add(name + " " + host.Time.RealtimeSinceStartupAsDouble.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (OperationCanceledException)
            {
                ended.Add(name + " cancelled");
            }
        });
        try
        {
            Run("A", 1);
            host.Advance(TimeSpan.FromSeconds(1.5));
            using var cts = new CancellationTokenSource();
            Run("B", 10, cts.Token); // due at 11.5
            host.Advance(TimeSpan.FromSeconds(0.5));
            cts.Cancel();
            host.Frames(1);
            Run("D", 20); // asked first: it would take the cancelled wait's waiter if that were free
            Run("C", 2);
            // Time goes from about 2.0 to about 12.5, past 11.5 where the cancelled wait's timer
            // comes due. Had D taken over B's waiter it could end there; it must still be waiting,
            // due at about 22.0.
            host.Advance(TimeSpan.FromSeconds(10.5));
            Assert.Equal(["A 1.0", "B cancelled", "C 4.0"], ended);

            // Covers only the asking, on this thread: with finished waits to reuse, it must cost
            // zero bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var e = Wait.RealDelayReused(TimeSpan.FromSeconds(1));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            host.Advance(TimeSpan.FromSeconds(10));
            Assert.True(e.IsCompletedSuccessfully);
            // Takes the result once, as a value task over a reused source allows, before another
            // wait is asked for.
            e.GetAwaiter().GetResult();
            Assert.Equal(["A 1.0", "B cancelled", "C 4.0", "D 22.0"], ended);

            // Turned into a Task because it is looked at repeatedly after the engine has stopped.
            var pending = Wait.RealDelayReused(TimeSpan.FromSeconds(5)).AsTask();
            host.Dispose();
            Assert.True(SpinWait.SpinUntil(() => pending.IsCompleted, TimeSpan.FromSeconds(10)));
            Assert.True(pending.IsCanceled);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// A flow that waits on reused real-time waits in a loop (a retry's pause) resumes at the drain after each wait's
    /// timer step, on the main thread, and once warm the ending and the resuming allocate nothing.
    /// </summary>
    [Fact]
    public void AFlowPausingOnReusedWaitsResumesOnTheMainThreadAtTheDrainAfterEachEndAndAllocatesNothingOnceWarm()
    {
        using var host = new TestHost();
        var main = Environment.CurrentManagedThreadId;
        // Sized up front so that noting a frame allocates nothing; 64 leaves room for the warm-up
        // and the twenty measured waits.
        var resumed = new int[64];
        var count = 0;
        var offMain = 0;
        host.Start(async () =>
        {
            while (count < resumed.Length)
            {
                await Wait.RealDelayReused(TimeSpan.FromSeconds(1));
                if (Environment.CurrentManagedThreadId != main) offMain++;
                resumed[count++] = Time.FrameCount;
            }
        });
        for (var i = 0; i < 4; i++) host.Advance(TimeSpan.FromSeconds(1));
        // Read from the counter instead of assumed to be 4, so only the waits that end during the
        // measured part matter.
        var warm = count;
        // The counter is per thread and the frames run on this one, so the measurement covers the
        // frames as well as the waits.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) host.Advance(TimeSpan.FromSeconds(1));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(warm + 20, count);
        Assert.Equal(0, offMain);
        Assert.Equal(0, allocated);
        // Strictly rising frame numbers mean no two waits resumed in the same frame.
        for (var i = 1; i < count; i++) Assert.True(resumed[i] > resumed[i - 1]);
    }

    [Fact]
    public void AZeroDelayIsAlreadyCompleteAndACancelledWaitEndsAtOnce()
    {
        using var host = new TestHost();
        // No frame has run here: a zero or negative delay, or a condition that already holds,
        // gives a finished task straight away.
        Assert.True(Wait.Seconds(0).IsCompletedSuccessfully);
        Assert.True(Wait.RealSeconds(-1).IsCompletedSuccessfully);
        Assert.True(Wait.Until(() => true).IsCompletedSuccessfully);

        using var cts = new CancellationTokenSource();
        var waiting = Wait.Seconds(10, cts.Token);
        // Cancelling completes the pending wait inside this call, without a frame, and a token
        // already cancelled gives a cancelled wait from the start.
        cts.Cancel();
        Assert.True(waiting.IsCanceled);
        Assert.True(Wait.NextFrame(cts.Token).IsCanceled);
    }

    [Fact]
    public void AWaitOwnedByAComponentEndsWhenItIsDestroyed()
    {
        using var host = new TestHost();
        var owner = GameObject.CreateWith<Marker>("owner");
        var waiting = Wait.Seconds(100, owner.DestroyToken);
        // Destroy only takes effect in the next frame, so the token is not cancelled yet and the
        // wait is still open.
        GameObject.Destroy(owner.GameObject);
        Assert.False(waiting.IsCompleted);
        host.Frames(1);
        Assert.True(waiting.IsCanceled);
    }

    [Fact]
    public void PollsCheckAtTheirIntervalOfRealTime()
    {
        using var host = new TestHost();
        var checks = 0;
        var ready = false;
        // The condition is tried once in the call itself. At an interval of 100 ms, one second
        // adds about ten checks, so about 11 in all, with one either way allowed for frame steps.
        var polled = Wait.Until(() => { checks++; return ready; }, 100);
        Assert.Equal(1, checks);
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.InRange(checks, 10, 12);
        ready = true;
        host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(polled.IsCompletedSuccessfully);
    }

    [Fact]
    public void AnEndOfFrameWaitResumesAfterTheFrameWasPresented()
    {
        using var host = new TestHost();
        host.Frames(1);
        int? presentedAtResume = null, frameAtResume = null;
        host.Start(async () =>
        {
            await Wait.NextFrame();
            await Wait.EndOfFrame();
            // Frame 1 was presented before the flow began. A count of 2 during frame 2 shows that
            // its picture was already out; resuming before the present would give 1.
            presentedAtResume = host.Backend.PresentCount;
            frameAtResume = Time.FrameCount;
        });
        host.Frames(1);
        Assert.Equal(2, frameAtResume);
        Assert.Equal(2, presentedAtResume);
    }

    [Fact]
    public void StoppingTheEngineEndsPendingWaits()
    {
        var host = new TestHost();
        var game = Wait.Seconds(5);
        var poll = Wait.Until(() => false, 10);
        // Both waits must be cancelled by the time this returns, the timed one and the poll alike.
        host.Dispose();
        Assert.True(game.IsCanceled);
        Assert.True(poll.IsCanceled);
        Assert.False(Wait.HasScheduler);
    }

    [Fact]
    public void ASendFromAnotherThreadRunsAtTheDrainAndOneToAStoppedEngineEndsWithAnError()
    {
        var host = new TestHost();
        var context = host.Engine.MainThread;

        int? ranOn = null;
        // Send blocks its thread until the callback has run, so the test must run a frame before
        // joining; joining first would leave each thread waiting for the other.
        var sender = new Thread(() => context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        sender.Start();
        while (context.PendingCount == 0 && sender.IsAlive) Thread.Yield();
        host.Frames(1);
        Assert.True(sender.Join(TimeSpan.FromSeconds(30)), "the sender still waits after the drain");
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);

        // Nothing drains a stopped engine's queue: a send then ends with an error instead of waiting for ever.
        host.Dispose();
        Exception? error = null;
        var ran = false;
        var stranded = new Thread(() =>
        {
            // The error is caught on this thread because an exception that escaped it would end
            // the test process.
            try { context.Send(_ => ran = true, null); }
            catch (InvalidOperationException e) { error = e; }
        });
        stranded.Start();
        Assert.True(stranded.Join(TimeSpan.FromSeconds(30)), "a send to a stopped engine never ended");
        Assert.NotNull(error);
        Assert.False(ran);
    }
}
