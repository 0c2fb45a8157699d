/*
 * Drives the SDK's lifecycle component through a simulated host and checks pause and focus events,
 * time stamps that can leave out pauses, awaited yield instructions and the daily storage check.
 * The constructor initialises the SDK and subscribes to the helper, writing each event as a text
 * into a shared list. Tests then pause, focus or advance the host, while Away moves only the
 * clock, as when the app gets no frames.
 */
using Harborlin;
using Platform;
using Platform.Scene;
using Xunit;

namespace Harborlin.Tests.Sdk;

[Collection("Global")]
public sealed class LifecycleTests : IDisposable
{
    private readonly SdkFixture sdk = new(withHost: true);
    private readonly List<string> events = new();
    private readonly AppLifecycleHelper helper;

    public LifecycleTests()
    {
        new RecordingServices().Install();
        SDK.Init(null);
        helper = SDK.LifecycleHelper!;
        // The totals are read inside the handler, so the texts also fix that the helper updates
        // its state before it calls the subscribers.
        helper.OnApplicationPauseEvent += (paused, seconds) =>
            events.Add($"pause({paused}, {seconds:0.##}) total={helper.TotalPauseTime:0.##} since={helper.TimeFromLastPause():0.##}");
        helper.OnApplicationFocusEvent += focus => events.Add($"focus({focus}) unfocus={helper.TimeFromLastUnfocus:0.##}");
    }

    public void Dispose() => sdk.Dispose();

    // Wall time passes while the app is away, without frames.
    private void Away(double seconds) => sdk.Clock.Advance(TimeSpan.FromSeconds(seconds));

    [Fact]
    public void The_host_object_is_persistent_and_carries_the_lifecycle_component()
    {
        var host = SDK.HostObject!;
        Assert.Equal("HarborlinSDK", host.Name);
        Assert.Same(helper, host.GetComponent<AppLifecycleHelper>());
        // Loading another scene removes ordinary objects; the host object has to outlive that, and
        // the frames give any destruction time to happen.
        sdk.Host!.Scenes.Register(new SceneDefinition("Other", _ => new GameObject("thing")));
        sdk.Host.LoadScene("Other");
        sdk.Host.Frames(2);
        Assert.True(host.Exists);
        Assert.Same(host, GameObject.Find("HarborlinSDK"));
    }

    [Fact]
    public void A_pause_and_resume_report_the_pause_length_and_add_it_to_the_total()
    {
        sdk.Host!.Pause(true);
        Away(10);
        Assert.Equal(10f, helper.TotalPauseTime, 3); // the pause in progress counts
        Away(20);
        sdk.Host.Pause(false);
        // The second pause follows at once, so its 5 seconds must add to the 30 already counted
        // and not replace them.
        sdk.Host.Pause(true);
        Away(5);
        sdk.Host.Pause(false);
        Assert.Equal(
        [
            "pause(True, 0) total=0 since=0",
            "pause(False, 30) total=30 since=0",
            "pause(True, 0) total=30 since=0",
            "pause(False, 5) total=35 since=0",
        ], events);
        Assert.Equal(35f, helper.TotalPauseTime, 3);
    }

    [Fact]
    public void A_second_pause_without_a_resume_reports_the_time_since_the_first_and_restarts_it()
    {
        sdk.Host!.Pause(true);
        Away(7);
        sdk.Host.Pause(true);
        Away(3);
        sdk.Host.Pause(false);
        // The second pause reports the 7 seconds since the first but does not add them. Counting
        // starts again there, so the total ends at 3 and not 10.
        Assert.Equal(["pause(True, 0) total=0 since=0", "pause(True, 7) total=0 since=0", "pause(False, 3) total=3 since=0"], events);
    }

    [Fact]
    public void Focus_loss_is_remembered_and_not_reset_by_a_gain()
    {
        Assert.Equal(0f, helper.TimeFromLastUnfocus);
        sdk.Host!.Focus(false);
        Away(4);
        sdk.Host.Focus(true);
        Away(6);
        Assert.Equal(["focus(False) unfocus=0", "focus(True) unfocus=4"], events);
        // Still measured from the loss of focus: 4 seconds away plus 6 after the gain.
        Assert.Equal(10f, helper.TimeFromLastUnfocus, 3);
    }

    [Fact]
    public void A_failing_subscriber_does_not_silence_the_later_ones()
    {
        var late = new List<bool>();
        // The throwing handlers are added before the recording ones, so the later ones run only if
        // each subscriber is called in its own guard.
        helper.OnApplicationFocusEvent += _ => throw new InvalidOperationException("subscriber bug");
        helper.OnApplicationFocusEvent += focus => late.Add(focus);
        helper.OnApplicationPauseEvent += (_, _) => throw new InvalidOperationException("subscriber bug");
        helper.OnApplicationPauseEvent += (paused, _) => late.Add(paused);
        sdk.Host!.Focus(false);
        sdk.Host.Pause(true);
        Assert.Equal([false, true], late);
        Assert.Contains(sdk.LogSink.Entries, e => e.Level == LogLevel.Exception && e.Exception?.Message == "subscriber bug");
    }

    [Fact]
    public void Stamps_measure_with_or_without_the_paused_spans()
    {
        Assert.Equal(0f, DateTimeWithPause.UtcNow.Pause);
        var stamp = DateTimeWithPause.UtcNow;
        sdk.Host!.Advance(TimeSpan.FromSeconds(2));
        sdk.Host.Pause(true);
        Away(10);
        // 2 seconds active and 10 in the pause: 12 with pauses counted, 2 without.
        Assert.Equal(12f, stamp.SecondsPassed(true), 2);
        Assert.Equal(2f, stamp.SecondsPassed(false), 2); // the pause in progress is left out too
        sdk.Host.Pause(false);
        sdk.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(13f, stamp.SecondsPassed(true), 2);
        Assert.Equal(3f, stamp.SecondsPassed(false), 2);

        var later = DateTimeWithPause.UtcNow;
        // A new stamp remembers the pause total of its own moment. Below, 4 seconds pass and the
        // total goes from 10 to 14, so 4 - (14 - 10) leaves 0.
        Assert.Equal(10f, later.Pause, 2);
        sdk.Host.Pause(true);
        Away(4);
        sdk.Host.Pause(false);
        Assert.Equal(0f, later.SecondsPassed(false), 2);
    }

    [Fact]
    public void Yield_instructions_complete_their_task_after_the_wait_or_false_when_the_host_goes()
    {
        var wait = helper.AsyncYieldInstruction(new WaitForSecondsRealtime(2f));
        sdk.Host!.Advance(TimeSpan.FromSeconds(1.9));
        Assert.False(wait.IsCompleted);
        sdk.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(sdk.Host.RunUntilComplete(wait));

        var frame = helper.AsyncYieldInstruction(WaitForEndOfFrame.Instance);
        sdk.Host.Frames(1);
        Assert.True(sdk.Host.RunUntilComplete(frame));

        // The wait can no longer end by itself once its host is destroyed; the task must then
        // complete with false, or its awaiter would hang.
        var pending = helper.AsyncYieldInstruction(new WaitForSecondsRealtime(100f));
        GameObject.Destroy(SDK.HostObject);
        sdk.Host.Frames(2);
        Assert.False(sdk.Host.RunUntilComplete(pending));
    }

    [Fact]
    public void The_daily_check_runs_every_second_of_real_time_from_Init()
    {
        // The fixture's clock starts on 1 March 2024, 11:00 in Berlin; Init checked once.
        Storage.Daily.Save("k", 1);
        // Half a second before local midnight. The 0.4 seconds that follow end at 23:59:59.9,
        // still the old day; 1.2 more cross midnight and are longer than the one-second check
        // interval.
        sdk.Clock.SetUtcNow(new DateTimeOffset(2024, 3, 1, 22, 59, 59, 500, TimeSpan.Zero)); // 23:59:59.5 local
        sdk.Host!.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal(1, Storage.Daily.Load("k", 0));
        sdk.Host.Advance(TimeSpan.FromSeconds(1.2));
        Assert.Equal(0, Storage.Daily.Load("k", 0));
        Assert.Equal(new DateTime(2024, 3, 2), Storage.LastCheckTime.Date);

        // The time scale does not slow the check.
        Storage.Daily.Save("k", 2);
        Platform.Time.TimeScale = 0f;
        // 23:00 UTC is midnight in Berlin in winter, so the local date is already 3 March. With
        // the time scale at 0, only a check that runs on real time can notice it.
        sdk.Clock.SetUtcNow(new DateTimeOffset(2024, 3, 2, 23, 0, 0, TimeSpan.Zero));
        sdk.Host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Equal(0, Storage.Daily.Load("k", 0));
    }
}
