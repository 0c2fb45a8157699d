/*
 * Checks how work handed to the engine's Background runs and how its outcome returns. Run queues a
 * named piece; depending on the mode, worker threads, the test's own RunPending or an inline call
 * execute it, and its task completes only when a frame on the main thread drains the result. Tests
 * therefore have to run frames after the work before they look at a task. With worker threads they
 * use RunReal, which keeps running frames until a condition holds; the manual and inline tests
 * step exact frame counts.
 */
using Platform.Runtime;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public sealed class BackgroundWorkTests
{
    [Fact]
    public void Work_runs_off_the_main_thread_and_its_result_arrives_at_a_main_thread_drain()
    {
        using var host = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        string? nameSeen = null;
        var resumedOn = -1;
        var task = host.Start(async () =>
        {
            var value = await host.Engine.Background.Run("sum", _ =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                nameSeen = BackgroundWork.CurrentWork;
                return Enumerable.Range(1, 100).Sum();
            });
            // Recorded after the await, so it shows which thread the flow continues on; the drain
            // must bring it back to the main one.
            resumedOn = Environment.CurrentManagedThreadId;
            return value;
        });

        RunReal(host, () => task.IsCompleted);
        Assert.Equal(5050, task.Result);
        Assert.NotEqual(mainThread, ranOn);
        Assert.Equal("sum", nameSeen);
        Assert.Equal(mainThread, resumedOn);
        Assert.Null(BackgroundWork.CurrentWork);
    }

    [Fact]
    public void In_manual_mode_the_test_steps_the_work_and_the_task_completes_only_at_the_next_frame()
    {
        using var host = new TestHost(new TestHostOptions { BackgroundMode = BackgroundMode.Manual });
        var background = host.Engine.Background;
        var first = background.Run("first", _ => 1);
        var second = background.Run("second", _ => 2);
        host.Frames(3);
        // Three frames pass and nothing has run: in manual mode frames only deliver results, and
        // RunPending alone executes pieces.
        Assert.Equal((2, false, false), (background.PendingCount, first.IsCompleted, second.IsCompleted));

        // Pieces run in the order they were queued, so max: 1 takes "first" and leaves "second"
        // pending.
        Assert.Equal(1, background.RunPending(max: 1));
        Assert.False(first.IsCompleted); // the result waits for a drain of the loop
        host.Frames(1);
        Assert.Equal((1, false), (first.Result, second.IsCompleted));

        background.RunPending();
        host.Frames(1);
        Assert.Equal(2, second.Result);
    }

    [Fact]
    public void A_failure_reaches_the_awaiting_flow_and_the_next_piece_still_runs()
    {
        using var host = new TestHost(new TestHostOptions { BackgroundMode = BackgroundMode.Inline });
        var failing = host.Engine.Background.Run<int>("fails", _ => throw new InvalidDataException("bad bytes"));
        var next = host.Engine.Background.Run("next", _ => 7);
        host.Frames(1);
        // A task wraps its failure in an AggregateException, hence the look at InnerException.
        Assert.IsType<InvalidDataException>(failing.Exception!.InnerException);
        Assert.Equal(7, next.Result);
    }

    [Fact]
    public void The_owner_going_cancels_queued_and_running_work_and_a_late_result_is_disposed()
    {
        using var host = new TestHost(new TestHostOptions { BackgroundMode = BackgroundMode.Threads });
        using var owner = new CancellationTokenSource();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var late = new Disposable();
        var running = host.Engine.Background.Run("held", token =>
        {
            started.Set();
            // Ignores its token on purpose, so that it returns a result after the cancel. The 10
            // seconds keep a failed test from holding the worker forever.
            release.Wait(TimeSpan.FromSeconds(10));
            return late;
        }, owner.Token);
        // Two more than the default bound, so they cannot all run together. No frame runs before
        // the cancel, so even a piece that a free worker has finished is still undelivered and its
        // task can end cancelled.
        var queuedBehind = Enumerable.Range(0, BackgroundWork.DefaultMaxConcurrency + 2)
            .Select(i => host.Engine.Background.Run("behind " + i, _ => new Disposable(), owner.Token)).ToList();
        // Makes sure that "held" is running and not merely queued when the owner goes.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        // Cancel must precede release; the other way round the result might not be late.
        owner.Cancel();
        release.Set();
        // Waits for the disposal as well, since it need not have happened by the time the tasks
        // are complete.
        RunReal(host, () => running.IsCompleted && queuedBehind.All(t => t.IsCompleted) && late.Disposed);

        Assert.True(running.IsCanceled);
        Assert.All(queuedBehind, t => Assert.True(t.IsCanceled));
    }

    [Fact]
    public void No_more_pieces_run_at_once_than_the_bound_and_all_of_them_finish()
    {
        using var host = new TestHost();
        var background = host.Engine.Background;
        var inside = 0;
        var most = 0;
        var tasks = Enumerable.Range(0, 12).Select(i => background.Run("piece " + i, _ =>
        {
            var now = Interlocked.Increment(ref inside);
            InterlockedMax(ref most, now);
            // Keeps each piece busy for a while so that pieces overlap and a broken bound would
            // show in the count.
            Thread.SpinWait(200_000);
            Interlocked.Decrement(ref inside);
            return i;
        })).ToList();

        RunReal(host, () => tasks.All(t => t.IsCompleted));

        // Results are compared in queue order, whatever order the pieces finished in, so each task
        // must carry its own piece's number.
        Assert.Equal(Enumerable.Range(0, 12), tasks.Select(t => t.Result));
        Assert.InRange(most, 1, background.MaxConcurrency);
        Assert.InRange(background.PeakRunning, 1, background.MaxConcurrency);
    }

    [Fact]
    public void The_engine_stopping_ends_every_task_so_no_flow_hangs()
    {
        var host = new TestHost(new TestHostOptions { BackgroundMode = BackgroundMode.Manual });
        var pending = host.Engine.Background.Run("never stepped", _ => 1);
        host.Dispose();
        // Nothing ever stepped this piece, so only the engine's stop can have ended its task.
        Assert.True(pending.IsCanceled);
        // Work offered after the stop comes back as a cancelled task and not as an exception.
        Assert.True(host.Engine.Background.Run("after the stop", _ => 2).IsCanceled);
    }

    [Fact]
    public void Without_an_engine_the_piece_runs_at_once()
    {
        var task = BackgroundWork.Start("no engine", _ => 3);
        Assert.Equal(3, task.Result);
    }

    /// <summary>Runs frames until the condition holds; the bound is a generous one of real time, since worker threads run on it.</summary>
    internal static void RunReal(TestHost host, Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("The condition did not hold." + Environment.NewLine + host.Engine.DescribeState());
            host.Frames(1);
            // Gives the workers real time between frames; without it the loop would spin through
            // frames while they compute.
            Thread.Sleep(1);
        }
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Ends when the target is already at least the value or the swap succeeds. With target 2
        // and value 3, another thread storing 4 after the read makes the exchange return 4, not 2;
        // the next read sees 4 and the loop stops, so a higher maximum is never overwritten.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    private sealed class Disposable : IDisposable
    {
        /// <summary>
        /// Volatile because the main thread polls it while another thread may be the one that
        /// disposes.
        /// </summary>
        public volatile bool Disposed;

        public void Dispose() => Disposed = true;
    }
}
