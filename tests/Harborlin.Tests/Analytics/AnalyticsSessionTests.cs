/*
 * Drives session handling from end to end: a simulated clock and host feed the analytics facade,
 * and the tests read the events that come out. StartApp sets up the host object and a facade with
 * a single recording tracker; Away then passes time with the app paused, while Restart passes it
 * as if the process had been killed. Session times, numbers and lengths lie in PlayerPrefs, which
 * is how a new start can continue or close an earlier session. StartApp replaces the tracker, so
 * after a restart the log holds the new process's events alone.
 */
using System.Globalization;
using Harborlin.Analytics;
using Harborlin.Tests.Sdk;
using Platform;
using Platform.Scene;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Analytics;

/// <summary>Keeps every event with the timestamp it was dispatched with.</summary>
public sealed class TimedTracker : AnalyticsTracker
{
    /// <summary>
    /// The timestamp stays null when the caller gives none, which lets a test tell an event dated
    /// back to an earlier moment from an ordinary one.
    /// </summary>
    public List<(Event Event, DateTime? Timestamp)> Logged { get; } = new();

    public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null) => Logged.Add((analyticsEvent, timestamp));
}

[Collection("Global")]
public sealed class AnalyticsSessionTests : IDisposable
{
    private readonly SdkFixture sdk = new(withHost: true);
    /// <summary>
    /// Replaced by each StartApp. Named and Names read the field when they are used, so they follow
    /// the current tracker even from callbacks registered earlier.
    /// </summary>
    private TimedTracker tracker = new();

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// Taken from the fixture's clock rather than the system's, so stored times and later advances
    /// are measured on one scale.
    /// </summary>
    private DateTime Now => sdk.Clock.GetUtcNow().UtcDateTime;

    /// <summary>The SDK's start as far as sessions go: the host object, then the facade's start.</summary>
    private Harborlin.Analytics.Analytics StartApp(Action<Harborlin.Analytics.Analytics>? beforeInit = null)
    {
        // The host object is in place before Init because the session helper lives on it as a
        // component.
        var host = new GameObject(SDK.HostObjectName);
        GameObject.DontDestroyOnLoad(host);
        SDKCore.HostObject = host;
        tracker = new TimedTracker();
        var facade = new TrackerTable(tracker);
        facade.Subgame = "saga";
        // Runs ahead of Init, since Init itself can resume or start a session; a handler added
        // afterwards would miss that first callback.
        beforeInit?.Invoke(facade);
        facade.Init();
        return facade;
    }

    private void Restart(double killedForSeconds)
    {
        // Only the clock moves here, not the host, so no frame runs that could store a later end
        // time for the killed session.
        sdk.Clock.Advance(TimeSpan.FromSeconds(killedForSeconds));
        sdk.Restart();
    }

    // In the background: no frames, the wall clock moves on.
    private void Away(double seconds)
    {
        // The order carries the meaning: the pause marks the end of the session, the clock moves,
        // and the return measures the absence from that mark.
        sdk.Host!.Pause(true);
        sdk.Clock.Advance(TimeSpan.FromSeconds(seconds));
        sdk.Host.Pause(false);
    }

    private IEnumerable<Event> Named(string name) => tracker.Logged.Select(l => l.Event).Where(e => e.Name == name);

    private string[] Names => tracker.Logged.Select(l => l.Event.Name!).ToArray();

    /// <summary>
    /// The limit is inclusive: exactly 300 seconds away still resumes, while 300.5 ends the session
    /// and opens number 2.
    /// </summary>
    [Theory]
    [InlineData(300.0, true)]
    [InlineData(300.5, false)]
    public void A_return_within_300_seconds_resumes_and_a_longer_absence_starts_a_new_session(double away, bool resumes)
    {
        var facade = StartApp();
        Assert.Equal(["Session_Start", "SessionStart_1"], Names);
        // The screen shown last has to reappear on the resume event, and the value put in session
        // storage next must survive a resume but not a new session.
        facade.LogScreenShown("Settings", null, null, (Dictionary<string, string?>?)null);
        Storage.Session.Save("k", "v");
        sdk.Host!.Advance(TimeSpan.FromSeconds(10));
        // Drops the start-up events, so the assertions see nothing but what the return logs.
        tracker.Logged.Clear();
        var pausedAt = Now;

        Away(away);

        if (resumes)
        {
            var resume = Assert.Single(tracker.Logged).Event;
            Assert.Equal(("Session_Resume", "count", "1", "Settings", null, "saga"),
                (resume.Name, resume.ArgumentType, resume.ArgumentValue, resume.ScreenName, resume.GameType, resume.Subgame));
            Assert.Equal(("background", "300"), (resume.Payload!["state"], resume.Payload["break_length"]));
            Assert.Equal(300f, AnalyticsSessionHelper.SessionTotalBreakLength);
            Assert.Equal(1, AnalyticsSessionHelper.SessionNumber);
            Assert.Equal("v", Storage.Session.Load<string>("k", null));
        }
        else
        {
            Assert.Equal(["Session_End", "Session_Start", "SessionStart_2"], Names);
            var (end, timestamp) = tracker.Logged[0];
            // Ten seconds of play give a time of 10000 in milliseconds and a session_length of 10
            // in seconds; the absence is not counted.
            Assert.Equal(("1", "10000", "10"), (end.ArgumentValue, end.Payload!["time"], end.Payload["session_length"]));
            // The end event is sent on the return but dated to the pause, when the session really
            // ended.
            Assert.Equal(pausedAt, timestamp);
            var start = tracker.Logged[1].Event;
            Assert.Equal(("2", "2", "background"), (start.ArgumentValue, start.Payload!["count"], start.Payload["state"]));
            Assert.All(new[] { "memory_total", "memory_available" }, key => Assert.True(long.Parse(start.Payload[key]!, CultureInfo.InvariantCulture) >= 0));
            Assert.Contains(start.Payload["memory_is_low"], new[] { "True", "False" });
            Assert.Null(Storage.Session.Load<string>("k", null));
            // The new session starts with no break, and the lifetime length has taken in the 10
            // seconds of the ended one.
            Assert.Equal((0f, 10f), (AnalyticsSessionHelper.SessionTotalBreakLength, AnalyticsSessionHelper.LifetimeSessionLength));
        }
    }

    [Fact]
    public void A_cold_start_within_300_seconds_of_the_kill_continues_the_session()
    {
        StartApp();
        sdk.Host!.Advance(TimeSpan.FromSeconds(10.5)); // the end time was last stored at most a second ago
        Restart(killedForSeconds: 60);
        StartApp();

        var resume = Assert.Single(tracker.Logged).Event;
        Assert.Equal(("Session_Resume", "fresh", "1"), (resume.Name, resume.Payload!["state"], resume.ArgumentValue));
        // The break counts from the last stored end time, which can lie up to a second before the
        // kill, hence 60 to 61 and not exactly 60.
        Assert.InRange(double.Parse(resume.Payload["break_length"]!, CultureInfo.InvariantCulture), 60, 61);

        sdk.Host!.Advance(TimeSpan.FromSeconds(3));
        // 400 seconds exceed the limit, so the next start first closes session 1 and then opens
        // session 2.
        Restart(killedForSeconds: 400);
        StartApp();
        Assert.Equal(["Session_End", "Session_Start", "SessionStart_2"], Names);
        Assert.Equal("fresh", tracker.Logged[1].Event.Payload!["state"]);
    }

    [Fact]
    public void Old_session_keys_are_moved_at_the_check_and_each_boundary_raises_its_callback()
    {
        // An earlier install left unprefixed keys: its session was last seen 100 s ago. Its number is already
        // stored under the new key, so the old number is dropped, not copied.
        PlayerPrefs.SetString("SessionStartTime", Now.AddSeconds(-500).ToString("O", CultureInfo.InvariantCulture));
        // With the start 500 s and the end 100 s ago, the resume must report a break of about 100
        // s.
        PlayerPrefs.SetString("SessionEndTime", Now.AddSeconds(-100).ToString("O", CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt("SessionNumber", 5);
        PlayerPrefs.SetInt(AnalyticsSessionHelper.SessionNumberPrefsKey, 2);
        var raised = new List<string>();
        StartApp(facade =>
        {
            // Each handler notes the event logged last at the moment it is called, which proves
            // the order of event and callback.
            facade.SessionStarted += () => raised.Add("started " + Names.Last());
            facade.SessionResumed += () => raised.Add("resumed " + Names.Last());
            facade.SessionEnded += () => raised.Add("ended " + Names.Last());
        });

        Assert.False(PlayerPrefs.HasKey("SessionStartTime") || PlayerPrefs.HasKey("SessionEndTime") || PlayerPrefs.HasKey("SessionNumber"));
        var resume = Assert.Single(tracker.Logged).Event;
        Assert.Equal(("Session_Resume", "2"), (resume.Name, resume.ArgumentValue));
        Assert.InRange(double.Parse(resume.Payload!["break_length"]!, CultureInfo.InvariantCulture), 99.9, 100.1);
        // The 500 seconds run from the moved start time to now, with the 100-second break
        // included.
        Assert.InRange(AnalyticsSessionHelper.GetSessionLength(true), 499.9f, 500.1f);

        sdk.Host!.Advance(TimeSpan.FromSeconds(2));
        Away(301);
        // Each callback comes right after its own event, the start's before the numbered start event.
        Assert.Equal(["resumed Session_Resume", "ended Session_End", "started Session_Start"], raised);
        Assert.Equal(["Session_Resume", "Session_End", "Session_Start", "SessionStart_3"], Names);
    }

    [Fact]
    public void The_numbered_session_start_events_come_once_each_for_the_first_four_sessions()
    {
        StartApp();
        // Five absences beyond the limit close five sessions and leave a sixth running, so six
        // starts face five ends.
        for (var i = 0; i < 5; i++)
        {
            sdk.Host!.Advance(TimeSpan.FromSeconds(2));
            Away(301);
        }
        Assert.Equal(["SessionStart_1", "SessionStart_2", "SessionStart_3", "SessionStart_4"], Names.Where(n => n.StartsWith("SessionStart_", StringComparison.Ordinal)));
        Assert.Equal(["1", "2", "3", "4", "5"], Named("Session_End").Select(e => e.ArgumentValue));
        Assert.Equal(["1", "2", "3", "4", "5", "6"], Named("Session_Start").Select(e => e.Payload!["count"]));
        var numbered = tracker.Logged.First(l => l.Event.Name == "SessionStart_3").Event;
        Assert.Equal((null, null, "saga"), (numbered.ArgumentType, numbered.Payload, numbered.Subgame));
    }

    [Fact]
    public void The_sdk_start_runs_the_three_trackers_in_order_and_records_the_first_session_in_the_queue_file()
    {
        new RecordingServices().Install();
        // The plain facade is used here instead of TrackerTable, because its own tracker list is
        // what is being checked.
        SDK.Analytics = new Harborlin.Analytics.Analytics();
        SDK.Init(null);
        var facade = (Harborlin.Analytics.Analytics)SDK.Analytics;
        Assert.Equal([typeof(HarborlinAnalyticsTracker), typeof(FirebaseAnalyticsTracker), typeof(AppsFlyerAnalyticsTracker)], facade.Trackers.Select(t => t.GetType()));
        Assert.NotNull(SDK.HostObject!.GetComponent<AnalyticsSessionHelper>());

        var backend = (HarborlinAnalyticsTracker)facade.Trackers[0];
        var names = new List<string>();
        backend.Queue!.ForEach(r => names.Add(Stat.Deserialize(r).Name!));
        // The session events come first in the queue, ahead of other start-up events such as
        // App_First_Open.
        Assert.Equal(["Session_Start", "SessionStart_1"], names.Take(2));
        Assert.Contains("App_First_Open", names);
        Assert.Equal(names.Count, backend.EventCounter);
        Assert.True(File.Exists(sdk.PathIn(HarborlinAnalyticsTracker.QueueFileName)));
    }

    /// <summary>
    /// In the valid row the session spans 600 s: time is 600000 ms, session_length leaves out the
    /// stored 20 s break and gives 580, and the lifetime length grows by the full 600 from 50 to
    /// 650. The other rows add nothing.
    /// </summary>
    public static TheoryData<string, string?, string, string, float> EndedSessions() => new()
    {
        // start (relative to the stored end, null: missing), expected "time", "session_length", lifetime length after
        { "valid", "-600", "600000", "580", 650f },
        { "missing start", null, "0", "0", 50f },
        { "unreadable start", "garbage", "0", "0", 50f },
        { "start after the end", "30", "0", "0", 50f },
    };

    [Theory]
    [MemberData(nameof(EndedSessions))]
    public void An_ended_session_without_a_sound_start_has_length_zero(string what, string? start, string time, string sessionLength, float lifetime)
    {
        // 400 seconds back is past the limit, so StartApp must close the stored session instead of
        // resuming it.
        var end = Now.AddSeconds(-400);
        PlayerPrefsEx.SetDateTime(AnalyticsSessionHelper.SessionEndTimePrefsKey, end);
        // Written as plain text because SetDateTime takes only real dates. A null start writes no
        // key at all.
        if (start == "garbage") PlayerPrefs.SetString(AnalyticsSessionHelper.SessionStartTimePrefsKey, "garbage");
        else if (start is not null) PlayerPrefsEx.SetDateTime(AnalyticsSessionHelper.SessionStartTimePrefsKey, end.AddSeconds(double.Parse(start, CultureInfo.InvariantCulture)));
        PlayerPrefs.SetInt(AnalyticsSessionHelper.SessionNumberPrefsKey, 7);
        PlayerPrefs.SetFloat(AnalyticsSessionHelper.SessionTotalBreakLengthKey, 20f);
        PlayerPrefs.SetFloat(AnalyticsSessionHelper.LifetimeSessionLengthKey, 50f);
        PlayerPrefs.SetFloat(AnalyticsSessionHelper.LifetimeBreakLengthKey, 5f);

        StartApp();

        var ended = Named("Session_End").Single();
        Assert.Equal(("7", time, sessionLength), (ended.Payload!["count"], ended.Payload["time"], ended.Payload["session_length"]));
        Assert.Equal(lifetime, AnalyticsSessionHelper.LifetimeSessionLength);
        // The stored break of 20 joins the lifetime break of 5 only when the session's length
        // counts.
        Assert.Equal(what == "valid" ? 25f : 5f, AnalyticsSessionHelper.LifetimeBreakLength);
        Assert.Equal("8", Named("Session_Start").Single().Payload!["count"]);
        Assert.Empty(Named("SessionStart_8"));
    }
}
