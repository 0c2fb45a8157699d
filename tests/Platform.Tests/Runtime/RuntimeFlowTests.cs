/*
 * Drives engines through TestHost and checks what happens around their frames: failures in hooks
 * and flows, waits with a time limit, the thread that continuations resume on, and the pinned
 * clock. A test makes a host, adds components or flows, then steps it with Frames, Advance or
 * RunUntil and reads the log, the counters or the time. Engine, Time and Clock are reached through
 * statics, so one test runs two hosts at once to show they stay apart. The culture tests form a
 * class of their own because they change settings of the thread and the process.
 */
using System.Globalization;
using Platform.Runtime;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class RuntimeFlowTests
{
    private sealed class Ticker : Component
    {
        public int Updates;
        /// <summary>
        /// Works once: Update clears it before starting the flow, so a single async void failure is
        /// raised however many frames run.
        /// </summary>
        public bool FailFireAndForget;
        public bool FailUpdate;

        protected internal override void Update()
        {
            // Counted before anything can throw, so a failing update still shows that it was
            // called.
            Updates++;
            if (FailFireAndForget)
            {
                FailFireAndForget = false;
                FireAndForget();
            }
            if (FailUpdate) throw new InvalidOperationException("update broke");
        }

        /// <summary>
        /// An async void method returns no task to hold its exception, so after the await the
        /// exception goes to the synchronization context that was current at the call. The test
        /// expects it in the host's log.
        /// </summary>
        private async void FireAndForget()
        {
            await Wait.NextFrame();
            throw new InvalidOperationException("async void broke");
        }
    }

    [Fact]
    public void FailingFlowsAndHooksAreLoggedAndTheLoopGoesOn()
    {
        using var host = new TestHost();
        var broken = GameObject.CreateWith<Ticker>("broken");
        var healthy = GameObject.CreateWith<Ticker>("healthy");
        broken.FailFireAndForget = true;
        broken.FailUpdate = true;
        host.Start(async () =>
        {
            await Wait.Seconds(0.05);
            throw new InvalidOperationException("flow broke");
        }, "failing flow");
        // Started on the engine's main thread so that the wait inside belongs to this engine; the
        // name given to Forget must turn up in the logged message.
        host.Engine.WithMainThread(() => FailLater().Forget("forgotten flow"));

        host.Frames(10);
        // The healthy component misses no frame although the other throws in each one, and the
        // broken one keeps being updated too.
        Assert.Equal(10, healthy.Updates);
        Assert.Equal(10, broken.Updates);
        var errors = host.Log.Errors.ToArray();
        Assert.Contains(errors, e => e.Exception?.Message == "async void broke");
        Assert.Contains(errors, e => e.Exception?.Message == "flow broke" && e.Message.Contains("failing flow"));
        Assert.Contains(errors, e => e.Exception?.Message == "forgotten broke" && e.Message.Contains("forgotten flow"));
        Assert.Equal(10, errors.Count(e => e.Exception?.Message == "update broke"));
    }

    private static async Task FailLater()
    {
        await Wait.NextFrame();
        throw new InvalidOperationException("forgotten broke");
    }

    [Fact]
    public void RunUntilFailsWithTheEngineStateIncludingRunningFlowsAndReporters()
    {
        using var host = new TestHost();
        host.Engine.AddStateReporter("held reasons", () => "scene_change_in_progress");
        host.Start(() => Wait.Seconds(100), "slow flow");
        // The condition can never hold, so the wait must run out and its message must carry the
        // flow's name, the scene and the reporter's text.
        var error = Assert.Throws<TestHostTimeoutException>(() => host.RunUntil(() => false, TimeSpan.FromSeconds(1), "The impossible"));
        Assert.Contains("The impossible did not hold within 1 s", error.Message);
        Assert.Contains("slow flow", error.Message);
        Assert.Contains("active scene 'Untitled'", error.Message);
        Assert.Contains("held reasons: scene_change_in_progress", error.Message);
        // A second of game time, then as much real time at the wall clock's pace (at most a frame per frame's length;
        // the wall clock's ticks are coarse, so its second may end a frame or two late).
        Assert.InRange(host.Time.UnscaledTimeAsDouble, 1.0, 2.0 + 3.0 / 60);
    }

    [Fact]
    public void A_wait_for_work_of_another_thread_outlasts_the_game_time_it_was_given_on_a_busy_machine()
    {
        using var host = new TestHost();
        var answered = false;
        // Set by the condition once 0.5 s of game time has passed, which is the whole span the
        // wait was given, so the answer cannot come earlier.
        var gameTimeUp = new ManualResetEventSlim();
        var main = host.Engine.MainThread;
        // The answer comes only after the wait's game time is up, as a slow network answer would.
        var worker = new Thread(() =>
        {
            gameTimeUp.Wait(TimeSpan.FromSeconds(30));
            // Posted rather than set directly, so the flag is written on the same thread that runs
            // the condition.
            main.Post(_ => answered = true, null);
        });
        worker.Start();
        host.RunUntil(() =>
        {
            if (host.Time.UnscaledTimeAsDouble >= 0.5) gameTimeUp.Set();
            return answered;
        }, TimeSpan.FromSeconds(0.5), "the answer");
        Assert.True(answered);
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task Game_code_a_test_calls_from_its_wait_resumes_on_the_engines_main_thread()
    {
        // Under the runner's own context (as xunit gives async tests), a flow the condition starts must not resume on
        // one of the runner's threads while the engine's frame touches the same objects.
        await Task.Yield();
        using var host = new TestHost();
        var gate = new TaskCompletionSource();
        var resumedOn = -1;
        var started = false;
        host.RunUntil(() =>
        {
            if (!started)
            {
                started = true;
                // Runs as far as its await while the gate is still closed, so it really suspends.
                // The gate is opened by a later post, and the continuation has to find its way
                // back to the engine's thread.
                _ = Resume();
                host.Engine.MainThread.Post(_ => gate.SetResult(), null);
            }
            return resumedOn != -1;
        }, TimeSpan.FromSeconds(5), "the resumed flow");
        // Nothing is awaited after the host is made, so the test is still on the thread that made
        // it and runs its frames.
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);

        async Task Resume()
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task ParallelHostsRunIndependently()
    {
        static (int Updates, int Frames, DateTime Wall) RunHost(int frames)
        {
            using var host = new TestHost();
            var ticker = GameObject.CreateWith<Ticker>("t");
            for (var i = 0; i < frames; i++)
            {
                host.Frames(1);
                // Gives the other host's thread a chance to run between frames, so that state
                // shared by mistake would show in the counts.
                Thread.Yield();
            }
            return (ticker.Updates, Time.FrameCount, Clock.UtcNow);
        }

        var a = Task.Run(() => RunHost(300));
        var b = Task.Run(() => RunHost(120));
        var results = await Task.WhenAll(a, b);
        Assert.Equal((300, 300), (results[0].Updates, results[0].Frames));
        Assert.Equal((120, 120), (results[1].Updates, results[1].Frames));
        // Both clocks begin at the same instant and differ by 300 - 120 = 180 frames, which at 60
        // frames a second is 3 s.
        Assert.Equal(TimeSpan.FromSeconds(3), results[0].Wall - results[1].Wall);
        // The hosts were made inside tasks, so neither becomes the current engine of the flow that
        // awaited them.
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void ThePinnedClockAdvancesWithTheFrames()
    {
        // Berlin is one hour ahead of UTC on this date, so 22:00 UTC reads as 23:00 local time.
        using var host = new TestHost(new TestHostOptions { StartUtc = new DateTime(2024, 3, 30, 22, 0, 0, DateTimeKind.Utc), TimeZone = "Europe/Berlin" });
        Assert.Equal(new DateTime(2024, 3, 30, 23, 0, 0), Clock.Now);
        host.Advance(TimeSpan.FromHours(1)); // across midnight
        Assert.Equal(new DateTime(2024, 3, 31, 0, 0, 0), Clock.Now);
        host.Advance(TimeSpan.FromHours(2)); // and into summer time: 02:00 is skipped
        Assert.Equal(new DateTime(2024, 3, 31, 3, 0, 0), Clock.Now);
        // Three hours were advanced, 3 * 3600 = 10800 s; the skipped local hour adds nothing to
        // the elapsed time.
        Assert.Equal(10800.0, host.Time.RealtimeSinceStartupAsDouble, 6);
    }
}

/// <summary>
/// Classes in the same xunit collection do not run in parallel with each other, which matters here
/// because the default thread cultures belong to the whole process.
/// </summary>
[Collection("Global")]
public class RuntimeCultureTests
{
    [Fact]
    public void StateTextsUseTheInvariantCultureUnderADecimalCommaCulture()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var host = new TestHost(new TestHostOptions { FrameDelta = 0.25 });
            host.Engine.Time.TimeScale = 0.5f;
            // Two frames of 0.25 s make 0.5 s of real time, and the scale of 0.5 halves that to
            // 0.25 s of game time.
            host.Frames(2);
            var state = host.DescribeState();
            Assert.Contains("game time 0.25 s, real time 0.5 s, time scale 0.5", state);
            var error = Assert.Throws<TestHostTimeoutException>(() => host.RunUntil(() => false, TimeSpan.FromSeconds(0.5)));
            Assert.Contains("within 0.5 s", error.Message);
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture)); // the culture really is a decimal-comma one
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void UseInvariantCultureSetsTheThreadCultures()
    {
        // All four are kept and put back in the finally block, since a default left changed would
        // reach threads of later tests.
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture, CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture);
        // French writes a decimal comma, so the "0.5" below can come only from the culture having
        // been replaced.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            Engine.UseInvariantCulture();
            Assert.Equal("0.5", 0.5.ToString(CultureInfo.CurrentCulture));
            Assert.Same(CultureInfo.InvariantCulture, CultureInfo.DefaultThreadCurrentCulture);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture, CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture) = before;
        }
    }
}
