/*
 * Checks how the analytics facade completes events and hands them to its trackers, and how each
 * tracker adapts names or filters them before they reach its service. TrackerTable lets a test
 * choose the trackers that Init starts, and the service doubles keep the names that arrive at the
 * far end. The installed services, the settings and the remote configuration are static, so both
 * test classes reset them before and after each test and share one collection, which keeps them
 * from running at the same time.
 */
using Harborlin.Analytics;
using Harborlin.Tests.GameServer;
using Newtonsoft.Json.Linq;
using Platform;
using Xunit;

namespace Harborlin.Tests.Analytics;

/// <summary>
/// Answers the dependency check at once with true, so the tracker can forward events right after
/// Init without a test having to wait. It keeps names alone, as the tracker adapted them.
/// </summary>
public sealed class AppAnalyticsService : IAppAnalyticsService
{
    public List<string> Names { get; } = new();
    public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(true);
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => Names.Add(name);
    public void SetUserProperty(string key, string? value) { }
}

/// <summary>
/// Records the names that passed the attribution tracker's allow list; values and purchases are
/// ignored.
/// </summary>
public sealed class AttributionEvents : IAttributionEvents
{
    public List<string> Names { get; } = new();
    public void Init() { }
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => Names.Add(name);
    public void SendPurchaseEvent(string currencyIsoCode, decimal revenue, string contentType) { }
}

/// <summary>
/// Starts normally but throws on each event, so it stays in the tracker list and tests the facade's
/// handling of a failure at each dispatch.
/// </summary>
public sealed class ThrowingTracker : AnalyticsTracker
{
    public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null) => throw new InvalidOperationException("tracker down");
}

/// <summary>
/// Throws in Init, which must cost it its place in the tracker list without stopping the start of
/// those behind it.
/// </summary>
public sealed class BrokenInitTracker : AnalyticsTracker
{
    public override void Init() => throw new InvalidOperationException("no init");
    public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null) { }
}

/// <summary>
/// Puts the given trackers in place of the facade's own list. ToList makes a new list, so a tracker
/// dropped from it leaves the caller's array as it was.
/// </summary>
public sealed class TrackerTable(params AnalyticsTracker[] trackers) : Harborlin.Analytics.Analytics
{
    protected override List<AnalyticsTracker> SetupTrackerList() => trackers.ToList();
}

[Collection("Global")]
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this constructor and Dispose enclose every
    /// single test with a reset.
    /// </summary>
    public AnalyticsTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void Events_before_init_are_lost_and_a_failing_tracker_stops_no_other()
    {
        var before = new RecordingTracker();
        var after = new RecordingTracker();
        var analytics = new TrackerTable(before, new ThrowingTracker(), new BrokenInitTracker(), after);
        // Logged before Init and neither kept nor replayed: further down, both recording trackers
        // hold one event, the later Game_Pause.
        analytics.LogEvent("Early", (Dictionary<string, string?>?)null);
        using var log = Log.Capture();
        analytics.Init();
        Assert.True(log.Contains(LogLevel.Error, "[HRLSDK][Analytics] Exception during BrokenInitTracker initialization"));
        // Four trackers went in. The one whose Init threw is gone, while ThrowingTracker stays
        // because it fails only when logging.
        Assert.Equal(3, analytics.Trackers.Count);

        // Set on the facade after Init, and copied into the events logged from then on.
        analytics.GameType = "Classic";
        analytics.Subgame = "saga";
        analytics.LogEvent("Game_Pause", new Dictionary<string, string?> { ["a"] = "1" });
        Assert.Single(before.Events);
        // This tracker stands behind both failing ones, so its event shows that the dispatch goes
        // on after an exception.
        var e = Assert.Single(after.Events);
        Assert.Equal(("Game_Pause", "Classic", "saga", "1"), (e.Name, e.GameType, e.Subgame, e.PayloadString!["a"]));
        Assert.True(log.Contains("tracker down"));
    }

    [Fact]
    public void Game_start_end_and_screens_carry_their_arguments()
    {
        var tracker = new RecordingTracker();
        var analytics = new TrackerTable(tracker);
        analytics.Init();
        analytics.LogGameEnd(GameEndReason.Discontinue, "Game_Screen", null);
        analytics.LogGameStart(GameStartType.Replay, "Game_Screen", null);
        analytics.LogScreenShown("Settings", null, null, (Dictionary<string, string?>?)null);
        analytics.LogEvent("Explicit", "t", "v", null, "S", (Dictionary<string, string?>?)null);

        // The enum values travel as lower-case text, with an underscore-separated argument type
        // that differs between end and start.
        Assert.Equal(("Game_End", "reason", "discontinue"), (tracker.Events[0].Name, tracker.Events[0].ArgumentType, tracker.Events[0].ArgumentValue));
        Assert.Equal(("Game_Start", "game_start_type", "replay"), (tracker.Events[1].Name, tracker.Events[1].ArgumentType, tracker.Events[1].ArgumentValue));
        Assert.Equal(("Screen_Shown", "Settings"), (tracker.Events[2].Name, tracker.Events[2].ScreenName));
        Assert.Equal("Settings", analytics.LastShownScreenName);
        Assert.Null(tracker.Events[3].GameType);
    }

    [Fact]
    public void Each_tracker_adapts_the_events_own_name()
    {
        var service = new AppAnalyticsService();
        FirebaseAnalyticsTracker.UseService(service);
        var attribution = new AttributionEvents();
        // At 300 characters this is far above the 40 that the app analytics tracker lets through,
        // and it shows that the attribution tracker does not shorten names.
        var longName = new string('l', 300);
        // The reader answers for the allow-list key alone. Three entries are in lower case;
        // Level_Up is there to show that capitals in the list prevent a match.
        AppsFlyerAnalyticsTracker.Use(attribution, key => key == AppsFlyerAnalyticsTracker.AllowListKey ? new JArray("game_won", "ad_click", "Level_Up", longName) : null);
        var backend = new RecordingTracker();
        var analytics = new TrackerTable(backend, new FirebaseAnalyticsTracker(), new AppsFlyerAnalyticsTracker());
        analytics.Init();

        analytics.LogEvent("[HRL] my-event name[x]", (Dictionary<string, string?>?)null);
        analytics.LogEvent(new string('A', 45));
        analytics.LogEvent("_ Game Won _");
        analytics.LogEvent(" Ad_Click'' ");
        // The list is matched by the name in lower case: an entry with capitals matches nothing.
        analytics.LogEvent("Level_Up");
        analytics.LogEvent(longName.ToUpperInvariant());

        // Brackets, hyphens and spaces each turn into one underscore and nothing is trimmed, so "_
        // Game Won _" becomes "__Game_Won__". Apostrophes stay, and the result is cut to 40
        // characters.
        Assert.Equal(["_HRL__my_event_name_x_", new string('A', 40), "__Game_Won__", "_Ad_Click''_", "Level_Up", new string('L', 40)], service.Names);
        // The adaptation works on a tracker's own copy of the name; the tracker listed first still
        // sees the name as it was logged.
        Assert.Equal("[HRL] my-event name[x]", backend.Events[0].Name);
        // Here outer spaces, underscores and apostrophes are stripped and inner spaces become
        // underscores: "_ Game Won _" gives "Game_Won". The lower-case form serves for the lookup
        // only, and the name is sent with its capitals.
        Assert.Equal(["Game_Won", "Ad_Click", longName.ToUpperInvariant()], attribution.Names);
    }

    /// <summary>
    /// A text list is split at the commas without trimming, so " spaced" keeps its leading space.
    /// </summary>
    [Theory]
    [InlineData(null, null, new string[0])]
    [InlineData(null, "game_won,ad_click, spaced", new[] { "game_won", "ad_click", " spaced" })]
    public void The_attribution_allow_list_comes_from_remote_settings(string? list, string? text, string[] expected)
    {
        // The text is given for the whitelist key only; other keys yield null, which sends the
        // tracker on from the array setting to the text one.
        AppsFlyerAnalyticsTracker.Use(new AttributionEvents(), key => key == AppsFlyerAnalyticsTracker.WhitelistKey && text is not null ? new JValue(text) : list is null ? null : JToken.Parse(list));
        var tracker = new AppsFlyerAnalyticsTracker();
        tracker.Init();
        Assert.Equal(expected.OrderBy(s => s), tracker.EventWhitelist.OrderBy(s => s));
    }

    /// <summary>
    /// The array wins when all its entries are strings. One number in it discards the whole array,
    /// and the text list is used instead. The text "a,,b " keeps its empty entry and trailing
    /// space, and a value that is not text gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("{\"appsflyer_event_allowlist\":[\"game_won\",\"ad_click\"],\"appsflyer_event_whitelist\":\"other\"}", new[] { "game_won", "ad_click" })]
    [InlineData("{\"appsflyer_event_allowlist\":[\"game_won\",3],\"appsflyer_event_whitelist\":\"a,b\"}", new[] { "a", "b" })]
    [InlineData("{\"appsflyer_event_whitelist\":\"a,,b \"}", new[] { "a", "", "b " })]
    [InlineData("{\"appsflyer_event_whitelist\":5}", new string[0])]
    [InlineData("{}", new string[0])]
    public void Without_an_installed_reader_the_allow_list_comes_from_the_sdks_remote_configuration(string defaults, string[] expected)
    {
        SDK.RemoteConfig = new RemoteConfig(() => defaults);
        // No reader is passed, so the tracker looks its keys up in SDK.RemoteConfig, set just
        // before.
        AppsFlyerAnalyticsTracker.Use(new AttributionEvents());
        var tracker = new AppsFlyerAnalyticsTracker();
        tracker.Init();
        // Both sides are sorted by the same ordinal rule, because the order of the list is not
        // part of what is checked.
        Assert.Equal(expected.OrderBy(s => s, StringComparer.Ordinal), tracker.EventWhitelist.OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void Start_up_events()
    {
        var tracker = new RecordingTracker();
        var analytics = new TrackerTable(tracker);
        analytics.Init();
        analytics.LogAppStartTime(10, 20, 0, firstStartup: true);
        // Neither this call nor the next logs anything: it is not a first start, and the version
        // is unchanged.
        analytics.LogIfAppFirstStartup(false);
        analytics.LogIfAppUpdated("1.1", "1.1");
        analytics.LogIfAppUpdated("1.2", "1.1");
        Assert.Equal(["App_Start_Time_First", "App_Update"], tracker.Events.Select(e => e.Name));
        // The current version is the argument and the previous one goes into the payload, so 1.1
        // to 1.2 reads as to=1.2, from=1.1.
        Assert.Equal(("to", "1.2", "App_Start"), (tracker.Events[1].ArgumentType, tracker.Events[1].ArgumentValue, tracker.Events[1].ScreenName));
        Assert.Equal("1.1", tracker.Events[1].PayloadString!["from"]);
        Assert.Equal("10", tracker.Events[0].PayloadString!["time"]);
    }

    /// <summary>
    /// The device's answer joins an identifier and a flag with a semicolon. A flag of true gives
    /// LAT and false gives NOT_LAT; on a later start nothing is logged, whatever the answer.
    /// </summary>
    [Theory]
    [InlineData(false, "1234-abcd;false", null)]
    [InlineData(true, "1234-abcd;false", "NOT_LAT")]
    [InlineData(true, "1234-abcd;true", "LAT")]
    public async Task The_ad_tracking_status_is_logged_on_the_first_start_only(bool firstStartup, string idfaAnswer, string? expected)
    {
        DevicePlugins.Use(new Harborlin.Tests.Devices.ScriptedPlugins { CachedIdfa = idfaAnswer });
        var tracker = new RecordingTracker();
        var analytics = new TrackerTable(tracker);
        analytics.Init();
        await analytics.LogAdTrackingStatus(firstStartup);
        Assert.Equal(expected is null ? [] : [expected], tracker.Events.Select(e => e.Name));
        if (expected is not null) Assert.Null(tracker.Events[0].ArgumentType);
    }

    [Fact]
    public void The_facade_is_the_sdks_analytics_service()
    {
        // IsType accepts the exact class only. The reset has just run, so these are the services
        // the SDK has by default.
        Assert.IsType<Harborlin.Analytics.Analytics>(SDK.Analytics);
        Assert.IsType<Harborlin.GameServer.GameServer>(SDK.GameServer);
    }

    /// <summary>
    /// With no other service installed, the app analytics tracker finds the desktop stand-in available and forwards to
    /// it: event names (adapted), user properties and ad revenue reach the SDK's log while its debug logs are on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task On_the_desktop_the_app_analytics_tracker_forwards_to_the_stand_in_and_the_log(bool debugLogs)
    {
        SDK.Settings.DebugLogsEnabled = debugLogs;
        var desktop = Assert.IsType<DesktopAppAnalyticsService>(FirebaseAnalyticsTracker.Service);
        using var log = Log.Capture();
        var analytics = new TrackerTable(new RecordingTracker(), new FirebaseAnalyticsTracker());
        analytics.Init();
        // Init starts the dependency check without waiting for it, so the test awaits its result
        // before it relies on the tracker being available.
        Assert.True(await FirebaseAnalyticsTracker.CheckDependenciesTCS.Task);
        Assert.True(FirebaseAnalyticsTracker.IsAvailable);

        analytics.LogEvent("Item Transaction", (Dictionary<string, string?>?)null);
        analytics.SetUserProperty("chapter", "3");
        FirebaseAnalyticsTracker.SendAdRevenue("Simulated", "network", "unit", "interstitial", 0.25);

        // The first entry comes from Init, the others from the three calls in their order. The
        // event name has its space replaced, and the currency is supplied by the tracker, as the
        // call names none.
        string[] expected =
        [
            "collection enabled",
            "event \"Item_Transaction\"",
            "user property chapter=3",
            "event \"client_ad_revenue\" ad_platform=Simulated, ad_source=network, ad_unit_name=unit, ad_format=interstitial, value=0.25, currency=USD",
        ];
        Assert.Equal(expected, desktop.Recorded);
        foreach (var line in expected) Assert.Equal(debugLogs, log.Contains(LogLevel.Info, DesktopAppAnalyticsService.LogTag + " " + line));
    }
}

[Collection("Global")]
public sealed class AnalyticsForwardingCostTests : IDisposable
{
    public AnalyticsForwardingCostTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    /// <summary>
    /// An event the app analytics stand-in and the attribution tracker only look at by name (no parameters, not on the
    /// attribution list) costs them nothing from the first on, while the stand-in's record of recent calls fills and
    /// once it is full; the record still shows the latest calls.
    /// </summary>
    [Fact]
    public async Task Forwarding_a_named_event_costs_the_name_only_trackers_nothing_while_the_record_fills_and_once_it_is_full()
    {
        SDK.Settings.DebugLogsEnabled = false;
        AppsFlyerAnalyticsTracker.Use(new AttributionEvents(), key => key == AppsFlyerAnalyticsTracker.AllowListKey ? new JArray("game_won") : null);
        var analytics = new TrackerTable(new FirebaseAnalyticsTracker(), new AppsFlyerAnalyticsTracker());
        analytics.Init();
        Assert.True(await FirebaseAnalyticsTracker.CheckDependenciesTCS.Task);
        var desktop = Assert.IsType<DesktopAppAnalyticsService>(FirebaseAnalyticsTracker.Service);
        // Created once outside the measured loop, so the event's own memory is not charged to the
        // trackers.
        var named = new Event { Name = "Init_Call_Completed" };
        analytics.LogEvent(new Event { Name = "First" });
        Assert.Equal(["collection enabled", "event \"First\""], desktop.Recorded);

        // Counts the current thread's allocations only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The record already holds two entries, so it fills up inside the loop and the last 22
        // calls each push out the oldest entry.
        for (var i = 0; i < DesktopAppAnalyticsService.MaxRecorded + 20; i++) analytics.LogEvent(named);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(DesktopAppAnalyticsService.MaxRecorded, desktop.Recorded.Count);
        Assert.Equal("event \"Init_Call_Completed\"", desktop.Recorded.Last());
    }
}
