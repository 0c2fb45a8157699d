/*
 * Takes a ProgressionEventManager through whole init calls and checks what it holds in memory,
 * stores on disk and reports. xUnit creates the test class anew for each case, so each starts with
 * reset statics, an empty temporary data folder, a controlled clock and its own local GamePeer
 * serving event files. Serve publishes a file and returns its address, and Handle passes an
 * address to the manager and runs the loop until the call is done. Creating another manager within
 * a test plays the part of an app restart, since it reads back what the previous one stored in the
 * folder.
 */
using GameServerPeer;
using Harborlin.Analytics;
using Harborlin.AssetBundles;
using Harborlin.GameServer;
using Harborlin.ProgressionEvents;
using Harborlin.Tests.Support;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.ProgressionEvents;

public sealed class TestEventConfig
{
    public string? Name { get; set; }
}

public sealed class TestLevelConfig
{
    public int Size { get; set; }
}

public sealed class TestEvent : ProgressionEvent<TestEventConfig, TestLevelConfig>
{
    /// <summary>
    /// Static, so that it reaches events the manager creates by itself; Dispose has to set it back
    /// or later tests would see locked events.
    /// </summary>
    public static bool Locked { get; set; }

    public override bool IsLocked => Locked;
}

/// <summary>The manager under test, recording its start and end reports instead of sending analytics.</summary>
public sealed class TestEventManager(IAssetBundleManager bundles) : ProgressionEventManager<TestEventConfig, TestLevelConfig, TestEvent>(bundles)
{
    public List<string> Reports { get; } = new();

    /// <summary>
    /// The name is the one the base class declares, and an override has to repeat it exactly to
    /// compile.
    /// </summary>
    public override void EvenBecameActive(int eventId) => Reports.Add("start " + eventId);

    public override void EventBecameInactive(int eventId) => Reports.Add("end " + eventId);
}

/// <summary>Bundles whose cached state the test sets by id.</summary>
public sealed class FakeBundles : IAssetBundleManager
{
    /// <summary>
    /// The one answer that tests vary; the other members return fixed neutral results, so no test
    /// here loads a real bundle.
    /// </summary>
    public HashSet<string> Cached { get; } = new();
    public void Init() { }
    public bool AutoDownload { get; set; }
    /// <summary>
    /// A null id counts as not cached. Events without bundle ids are still expected to be Active,
    /// so the manager must not treat an absent id as a missing bundle.
    /// </summary>
    public bool IsBundleCached(string? assetBundleId) => assetBundleId is not null && Cached.Contains(assetBundleId);
    public bool IsBundleFailed(string? assetBundleId) => false;
    public float BundleProgress(string? assetBundleId) => 0;
    public float GetAssetsLoadingProgress(IReadOnlyCollection<string> assetBundleIds) => 0;
    public Task DownloadBundle(string? assetBundleId) => Task.CompletedTask;
    public AssetBundle? LoadCachedAssetBundle(string? assetBundleId) => null;
    public Task<AssetBundle?> LoadAssetBundle(string? assetBundleId) => Task.FromResult<AssetBundle?>(null);
    public void SetBundleLoadHighPriority(string? assetBundleId) { }
    public void AddPersistentBundle(string assetBundleId) { }
    public void RemovePersistentBundle(string assetBundleId) { }
    public void CancelDownloadAllAssetBundlesDelay() { }
}

[Collection("Global")]
public sealed class ProgressionEventManagerTests : IDisposable
{
    /// <summary>
    /// The clock starts here and Event counts its hours from here. With the default arguments the
    /// countdown began at 10:00, the event at 11:00, and it ends at noon the next day.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly TestLoop loop = new(Start);
    private readonly GamePeer peer = new();
    /// <summary>
    /// The random part keeps the state files of one test away from those of another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pe-" + Guid.NewGuid().ToString("N"));
    private readonly FakeBundles bundles = new();

    public ProgressionEventManagerTests()
    {
        // The reset comes first, because the replacements that follow are themselves static and
        // have to outlast it.
        StaticState.ResetAll();
        Clock.Use(loop.Clock);
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
        // Lets the built-in events file be found among this assembly's resources.
        Resources.AddAssembly(typeof(ProgressionEventManagerTests).Assembly);
        NetworkReachability.Use(() => Reachability.ReachableViaLocalAreaNetwork);
        peer.Start();
    }

    public void Dispose()
    {
        peer.Dispose();
        loop.Dispose();
        TestEvent.Locked = false;
        StaticState.ResetAll();
        DataFolder.Use(null);
        // A file still held open must not fail a test that has already passed, so an IOException
        // only leaves the folder behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>An event model; times are hours from the test's start.</summary>
    private static JObject Event(int id, int priority = 1, double countdown = -2, double start = -1, double end = 24, int levels = 2,
        string? version = null, string? main = null, string? rewards = null, string? rewardId = null)
    {
        // The text is precise to the second, so small fractions still count: 0.01 hours is 36
        // seconds.
        string At(double hours) => Start.AddHours(hours).ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // Level numbers run from 1, while the tests address levels by index from 0. With the
        // reward prefix "gift-", the level at index 0 therefore carries "gift-1".
        var model = new JObject
        {
            ["id"] = id, ["priority"] = priority,
            // No offset here: such a time reads as UTC.
            ["countdown_start_time"] = At(countdown), ["start_time"] = At(start), ["end_time"] = At(end),
            ["config"] = new JObject { ["Name"] = "season " + id },
            ["levels"] = new JArray(Enumerable.Range(1, levels).Select(n => new JObject
            {
                ["number"] = n, ["config"] = new JObject { ["Size"] = n },
                ["rewards"] = rewardId is null ? new JArray() : new JArray(new JObject { ["id"] = 1, ["internal_id"] = rewardId + n }),
            })),
        };
        // Optional keys are left out when not given, which gives the model an absent member and
        // not an explicit null.
        if (version is not null) model["min_app_version"] = version;
        if (main is not null) model["asset_bundle_main"] = main;
        if (rewards is not null) model["asset_bundle_rewards"] = rewards;
        return model;
    }

    private string Serve(string path, params JObject[] events)
    {
        peer.AddFile(path, new JObject { ["events"] = new JArray(events.Cast<object>().ToArray()) }.ToString());
        return peer.Url(path).ToString();
    }

    /// <summary>
    /// Without an address the "progression_events" entry is missing altogether, as opposed to being
    /// present with a null Url.
    /// </summary>
    private static InitCallResponse Response(string? url) => new()
    {
        Configs = url is null ? new() : new() { ["progression_events"] = new InitCallResponse.ConfigData { Url = url } },
    };

    private TestEventManager NewManager()
    {
        // The game server is set to none before Init runs. Init also loads stored state, which is
        // what lets a second manager act as a restart.
        var manager = new TestEventManager(bundles) { GameServer = () => null };
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Returns normally even when the download or the parsing fails, so tests of failure look at
    /// the log and the stored address afterwards.
    /// </summary>
    private void Handle(TestEventManager manager, string? url) => loop.Await(loop.Start(() => manager.HandleInitCall(Response(url))));

    [Fact]
    public void The_events_file_is_downloaded_only_when_its_address_changes()
    {
        var url = Serve("/events/a.json", Event(1));
        var manager = NewManager();
        var updates = 0;
        manager.EventsUpdated += () => updates++;

        Handle(manager, null);
        Assert.Equal(0, updates);
        Assert.Empty(manager.Events);

        Handle(manager, url);
        Handle(manager, url);
        // Two calls with the same address make one request but two updates: the event is raised
        // even when the download is skipped.
        Assert.Equal(1, peer.RequestCount);
        Assert.Equal(2, updates);
        Assert.Equal(url, manager.State.ConfigUrl);
        Assert.Equal("season 1", manager.Events[1].Data!.Config!.Name);
        Assert.Same(manager.Events[1], manager.CurrentEvent);

        // A restart knows the address: the same init call downloads nothing.
        var again = NewManager();
        Handle(again, url);
        Assert.Equal(1, peer.RequestCount);
        Assert.Same(again.Events[1], again.CurrentEvent);
    }

    [Fact]
    public void A_new_file_merges_into_states_that_never_shrink_and_keeps_vanished_events()
    {
        var manager = NewManager();
        Handle(manager, Serve("/events/a.json", Event(1, levels: 3), Event(2)));
        manager.Events[1].SetLevelCompleted(2);
        manager.Events[1].SetLevelAnimated(0);

        // The second file shortens event 1 from three levels to one and moves its end to hour 48,
        // omits event 2 and adds event 3 with four levels.
        Handle(manager, Serve("/events/b.json", Event(1, levels: 1, end: 48), Event(3, levels: 4)));

        // The same checks run on the live manager and on a restarted one, so the merged result
        // must be both held and stored.
        foreach (var current in new[] { manager, NewManager() })
        {
            Assert.Equal([1, 2, 3], current.Events.Keys.Order());
            var first = current.Events[1];
            // State and data part ways here: the state keeps all three levels with their flags,
            // while the data follows the newest file and has one.
            Assert.Equal(3, first.State.Levels!.Count);
            Assert.True(first.State.Levels[2].Completed);
            Assert.True(first.State.Levels[0].Animated);
            Assert.Equal(Start.AddHours(48), first.State.EndTime.UtcDateTime);
            Assert.Single(first.Data!.Levels!);
            Assert.Equal(2, current.Events[2].State.Levels!.Count);
            Assert.Equal(4, current.Events[3].State.Levels!.Count);
            Assert.Equal([1, 2, 3], current.State.EventIds!.Order());
        }
    }

    /// <summary>
    /// Each row pairs a storage key with an edit of that file's text. The last one cuts one
    /// character before "rewards", so the separator goes too and the object is left unclosed.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        // One event id that is no number in the manager's state.
        { "ProgressionEvents/ManagerState", text => text.Replace("\"event_ids\":[1,2]", "\"event_ids\":[1,\"x\",2]", StringComparison.Ordinal) },
        // One member of a season's state of the wrong type.
        { "ProgressionEvents/1/State", text => text.Replace("\"priority\":1", "\"priority\":\"high\"", StringComparison.Ordinal) },
        // A season's state cut short after its level flags.
        { "ProgressionEvents/1/State", text => text[..(text.IndexOf("\"rewards\"", StringComparison.Ordinal) - 1)] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_state_file_is_kept_aside_logged_once_by_name_and_what_reads_is_kept(string key, Func<string, string> damage)
    {
        var manager = NewManager();
        Handle(manager, Serve("/events/a.json", Event(1, levels: 3), Event(2)));
        manager.Events[1].SetLevelCompleted(2);
        var file = Path.Combine(folder, "SimpleStorage", key + ".json");
        var damaged = damage(File.ReadAllText(file));
        // The edits search for exact text. If the stored format changed, a replacement would find
        // nothing and the test would run on an undamaged file; this check stops that.
        Assert.NotEqual(File.ReadAllText(file), damaged);
        File.WriteAllText(file, damaged);
        // Capturing starts only now, so the single entry expected below has to come from the
        // restart.
        using var log = Log.Capture();

        var next = NewManager();

        // In the first case the unreadable id is dropped while its neighbours 1 and 2 both remain.
        // In the other cases event 1 survives although its own file is damaged.
        Assert.Equal([1, 2], next.Events.Keys.Order());
        Assert.True(next.Events[1].State.Levels![2].Completed);
        // The copy put aside must hold the damaged text unchanged, so nothing is lost when the
        // state is written back.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(DamagedFiles.KeptFor(file))));
        Assert.Single(log.Entries, e => e.Level == LogLevel.InvalidData && e.Message.Contains(Path.GetFileName(file), StringComparison.Ordinal));
        // The next start reads what was written back, without a word.
        log.Clear();
        var third = NewManager();
        Assert.True(third.Events[1].State.Levels![2].Completed);
        Assert.Empty(log.Entries.Where(e => e.IsError));
    }

    [Fact]
    public void A_failed_download_or_parse_keeps_the_old_address_so_the_next_init_call_tries_again()
    {
        var manager = NewManager();
        var good = Serve("/events/a.json", Event(1));
        Handle(manager, good);

        using (var log = Log.Capture())
        {
            peer.AddFile("/events/broken.json", "{\"events\": [ {\"id\": ");
            Handle(manager, peer.Url("/events/broken.json").ToString());
            Assert.Contains(log.Errors, e => e.Message == "[HRLSDK][PE] Error while fetching: Failed to deserialize config");
            Assert.Equal(good, manager.State.ConfigUrl);

            var missing = peer.Url("/events/late.json").ToString();
            // Nothing is served at this address yet, so the call fails and the stored address
            // stays the good one.
            Handle(manager, missing);
            Assert.Equal(good, manager.State.ConfigUrl);
            Serve("/events/late.json", Event(1), Event(7));
            // The same address works now. Had the failed call stored it, it would count as
            // unchanged, the download would be skipped and event 7 would not arrive.
            Handle(manager, missing);
            Assert.Equal(missing, manager.State.ConfigUrl);
            Assert.True(manager.Events.ContainsKey(7));
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("resources://../secret")]
    [InlineData("resources:///etc/passwd")]
    [InlineData("ftp://example.com/events.json")]
    [InlineData("events.json")]
    public void Addresses_other_than_http_or_a_built_in_name_are_refused(string url)
    {
        var manager = NewManager();
        using var log = Log.Capture();
        Handle(manager, url);
        Assert.Contains(log.Errors, e => e.Message.StartsWith(ProgressionEventManager<TestEventConfig, TestLevelConfig, TestEvent>.ErrorPrefix, StringComparison.Ordinal));
        // Refusal comes before any download: no address is stored and the peer sees no request.
        Assert.Null(manager.State.ConfigUrl);
        Assert.Equal(0, peer.RequestCount);
    }

    /// <summary>
    /// Ids follow position, starting at 1. Priorities 1, 5 choose id 2 and 5, 1 choose id 1. A tie
    /// goes to the later event, so 3, 3 gives 2, and 3, 3, 2 still gives 2, because the last one
    /// has a lower priority.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 5 }, 2)]
    [InlineData(new[] { 5, 1 }, 1)]
    [InlineData(new[] { 3, 3 }, 2)]
    [InlineData(new[] { 3, 3, 2 }, 2)]
    public void The_current_event_is_the_last_in_its_window_by_priority_and_order(int[] priorities, int expectedId)
    {
        var manager = NewManager();
        Handle(manager, Serve("/events/p.json", priorities.Select((p, i) => Event(i + 1, priority: p)).ToArray()));
        Assert.Equal(expectedId, manager.CurrentEvent!.State.Id);
    }

    [Fact]
    public void The_window_bounds_are_inclusive_and_events_outside_are_never_chosen()
    {
        var manager = NewManager();
        // 9 has the highest priority but its countdown starts later; 8 ended; 5 starts its countdown now.
        Handle(manager, Serve("/events/w.json", Event(5, priority: 1, countdown: 0, start: 1), Event(8, priority: 6, countdown: -9, start: -8, end: -1),
            Event(9, priority: 9, countdown: 0.01, start: 1)));
        // The window opens with the countdown, not with the start: event 5 starts in an hour, but
        // its countdown begins exactly now, and equality counts as inside. Event 9 is 36 seconds
        // too early, so its higher priority does not help.
        Assert.Equal(5, manager.CurrentEvent!.State.Id);
    }

    [Fact]
    public void An_ended_current_event_stays_current_and_is_reported_ended_once()
    {
        var manager = NewManager();
        var url = Serve("/events/a.json", Event(4, end: 2));
        Handle(manager, url);
        // Repeating the call while the event runs shows that its start is reported once; the pair
        // of calls after the clock moves does the same for the end.
        Handle(manager, url);
        Assert.Equal(["start 4"], manager.Reports);

        // The event ends at hour 2, so three hours later it is over, and with no other event to
        // take its place it remains current.
        loop.Clock.Advance(TimeSpan.FromHours(3));
        Handle(manager, url);
        Handle(manager, url);
        Assert.Equal(4, manager.CurrentEvent!.State.Id);
        Assert.False(manager.CurrentEvent.IsActive);
        Assert.Equal(["start 4", "end 4"], manager.Reports);
        Assert.Empty(NewManager().State.ActiveEventIds!);
    }

    /// <summary>
    /// Columns are a label, the event, the cached bundle ids, whether the device is offline, and
    /// the status. Both named bundles must be cached. Active alone does not say that an event has
    /// started, as the first row shows. The last row fixes the precedence: its bundle is missing
    /// and its version too high, and the bundle wins.
    /// </summary>
    public static TheoryData<string, JObject, string[], bool, ProgressionEventStatus> Statuses => new()
    {
        { "countdown not begun yet", Event(1, countdown: 1, start: 2), [], false, ProgressionEventStatus.Active },
        { "in countdown", Event(1, countdown: -1, start: 2), [], false, ProgressionEventStatus.Countdown },
        { "running", Event(1), [], false, ProgressionEventStatus.Active },
        { "running, offline", Event(1), [], true, ProgressionEventStatus.Active },
        { "ended", Event(1, end: -1), [], false, ProgressionEventStatus.NoneOnline },
        { "ended, offline", Event(1, end: -1), [], true, ProgressionEventStatus.NoneOffline },
        { "main bundle missing", Event(1, main: "m", rewards: "r"), ["r"], false, ProgressionEventStatus.NoAssetsOnline },
        { "rewards bundle missing, offline", Event(1, main: "m", rewards: "r"), ["m"], true, ProgressionEventStatus.NoAssetsOffline },
        { "both bundles cached", Event(1, main: "m", rewards: "r"), ["m", "r"], false, ProgressionEventStatus.Active },
        { "app too old", Event(1, version: "99.0"), [], false, ProgressionEventStatus.UpdateVersion },
        { "app new enough", Event(1, version: "0.0.1"), [], false, ProgressionEventStatus.Active },
        { "unreadable version", Event(1, version: "1.x"), [], false, ProgressionEventStatus.UpdateVersion },
        { "bundles are checked before the version", Event(1, version: "99.0", main: "m"), [], true, ProgressionEventStatus.NoAssetsOffline },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_status_reads_window_bundles_version_and_reachability(string what, JObject model, string[] cached, bool offline, ProgressionEventStatus expected)
    {
        foreach (var id in cached) bundles.Cached.Add(id);
        // Replaces the reachable network set in the constructor, so only rows marked offline see
        // no connection.
        NetworkReachability.Use(() => offline ? Reachability.NotReachable : Reachability.ReachableViaLocalAreaNetwork);
        var manager = NewManager();
        using var log = Log.Capture();
        // Adds the model directly, without an init call, so events that have already ended can be
        // examined too.
        manager.DebugAddEvent(model.ToObject<ProgressionEventModel<TestEventConfig, TestLevelConfig>>(Newtonsoft.Json.JsonSerializer.Create(JSONSettings))!);
        var status = manager.GetEventStatus(manager.Events[1]);
        // Asks a second time on purpose: an unreadable version must still have logged only one
        // error after two calls.
        manager.GetEventStatus(manager.Events[1]);
        Assert.True(expected == status, what + ": " + status);
        Assert.Equal(what == "unreadable version" ? 1 : 0, log.Errors.Count(e => e.Message.Contains("minimum app version", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Keeps Json.NET from turning date-like text into DateTime values by itself, so the model's
    /// conversion receives the times as they were written.
    /// </summary>
    private static readonly Newtonsoft.Json.JsonSerializerSettings JSONSettings = new() { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };

    [Fact]
    public void A_locked_event_and_no_event_have_their_own_status()
    {
        var manager = NewManager();
        Assert.Equal(ProgressionEventStatus.NoneOnline, manager.GetEventStatus(null));
        Handle(manager, Serve("/events/a.json", Event(1)));
        TestEvent.Locked = true;
        // Without the lock this running event would be Active, so the lock takes precedence.
        Assert.Equal(ProgressionEventStatus.Locked, manager.GetEventStatus(manager.CurrentEvent));
    }

    [Fact]
    public void Level_progress_indexes_and_rewards()
    {
        var manager = NewManager();
        Handle(manager, Serve("/events/a.json", Event(1, levels: 3, rewardId: "gift-")));
        var season = manager.Events[1];
        // With no level animated the index is -1, whereas the current level starts at index 0.
        Assert.Equal(-1, season.LastAnimatedLevelIndex);
        Assert.Equal(0, season.CurrentLevelIndex);
        Assert.Equal(3, season.RewardsAvailableCount);

        season.SetLevelCompleted(0);
        // Completing a level twice must not collect its reward twice; "gift-1" stays the only
        // entry.
        season.SetLevelCompleted(0);
        Assert.Equal(["gift-1"], season.State.Rewards);
        Assert.Equal(1, season.CurrentLevelIndex);
        season.SetLevelAnimated(1);
        // Level 0 has not been animated, so this index is that of the highest animated level and
        // not a count of animated ones.
        Assert.Equal(1, season.LastAnimatedLevelIndex);

        season.SetLevelCompleted(1);
        season.SetLevelCompleted(2);
        season.SetLevelAnimated(2);
        season.SetFinalEventAnimationShown();
        // No save is called before this restart, so each setter must have stored its own change.
        var reloaded = NewManager().Events[1];
        Assert.True(reloaded.IsFinished);
        // Once all levels are completed there is no next one, and the index goes back to 0 instead
        // of 3. Callers need IsFinished to tell this from a fresh event.
        Assert.Equal(0, reloaded.CurrentLevelIndex);
        Assert.Equal(2, reloaded.LastAnimatedLevelIndex);
        Assert.Equal(3, reloaded.RewardsCollectedCount);
        Assert.True(reloaded.State.FinalEventAnimationShown);
    }

    [Fact]
    public void Offline_the_built_in_events_are_processed_and_a_server_address_replaces_them()
    {
        const string builtIn = "resources://EventTexts/built_in_events";
        // The address has to be set before Init, because Init already processes the built-in
        // events; NewManager calls Init itself and cannot be used here.
        var manager = new TestEventManager(bundles) { GameServer = () => null, BuiltInEventsUrl = builtIn };
        manager.Init();
        Assert.Equal(builtIn, manager.State.ConfigUrl);
        Assert.Equal(900, manager.CurrentEvent!.State.Id);

        Handle(manager, Serve("/events/a.json", Event(1, priority: 5)));
        Assert.Equal(1, manager.CurrentEvent!.State.Id);
        // The only request is for the server's file, as the built-in one is not fetched over HTTP.
        Assert.Equal(1, peer.RequestCount);

        // Once a server address was processed, a restart keeps it and does not fall back to the built-in file.
        var again = new TestEventManager(bundles) { GameServer = () => null, BuiltInEventsUrl = builtIn };
        again.Init();
        Assert.StartsWith("http://", again.State.ConfigUrl, StringComparison.Ordinal);
    }

    /// <summary>
    /// All three texts mean noon UTC: the first has no offset and is read as UTC, and the second is
    /// 14:00 minus its two hours.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10T12:00:00", "2026-03-10T12:00:00+00:00")]
    [InlineData("2026-03-10T14:00:00+02:00", "2026-03-10T12:00:00+00:00")]
    [InlineData("2026-03-10T12:00:00Z", "2026-03-10T12:00:00+00:00")]
    public void File_times_are_instants_and_a_time_without_offset_is_utc(string text, string instant)
    {
        var model = JSON.Deserialize<ProgressionEventModel<TestEventConfig, TestLevelConfig>>("{\"end_time\":\"" + text + "\"}")!;
        // DateTimeOffset equality compares instants and ignores the offset, so the check holds
        // whichever offset the model keeps.
        Assert.Equal(DateTimeOffset.Parse(instant, System.Globalization.CultureInfo.InvariantCulture), model.EndTime);
        // Writing and reading back must not shift the time, which would happen if an offset were
        // lost or applied twice on the way.
        var back = JSON.Deserialize<ProgressionEventModel<TestEventConfig, TestLevelConfig>>(JSON.Serialize(model))!;
        Assert.Equal(model.EndTime, back.EndTime);
    }
}
