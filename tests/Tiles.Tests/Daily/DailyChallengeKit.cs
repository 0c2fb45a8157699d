/*
 * Builds the surroundings a daily-challenge test runs in and takes them down afterwards. The
 * constructor points process-wide hooks (data folder, preferences, clock, network state) at test
 * doubles, then calls Restart, which builds the game objects on top of them. Calling Restart again
 * imitates a new process: preferences and season data carry over, while the manager, model,
 * progress, blocks, inventory and records become new objects. Because the hooks are static, two
 * kits cannot be in use at once, and Dispose has to run to release them.
 */
using Harborlin;
using Harborlin.ProgressionEvents;
using Platform;
using Platform.Storage;
using Tiles.Tests.Core;
using Tiles.Tests.Progression;

namespace Tiles.Tests.Daily;

/// <summary>
/// A daily challenge without an engine: a temporary data folder, a crashable preference store, a manual clock and a
/// season manager filled with seasons as the events file would.
/// </summary>
internal sealed class DailyChallengeKit : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dck-" + Guid.NewGuid().ToString("N"));

    public DailyChallengeKit(DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
        Prefs = new CrashablePreferenceStore();
        PlayerPrefs.Use(Prefs);
        Clock = new ManualTimeProvider(now, zone ?? TimeZoneInfo.Utc);
        Platform.Clock.Use(Clock);
        TileGameConfig.DailyChallengeConfig = new DailyChallengeConfig { Enabled = true };
        // The delegate reads Reachable at each call, so a test can cut the network after the kit
        // is built.
        Harborlin.Analytics.NetworkReachability.Use(() => Reachable ? Harborlin.Analytics.Reachability.ReachableViaLocalAreaNetwork : Harborlin.Analytics.Reachability.NotReachable);
        Restart();
    }

    public ManualTimeProvider Clock { get; }

    public CrashablePreferenceStore Prefs { get; private set; }

    public bool Reachable { get; set; } = true;

    /// <summary>
    /// Set by Restart before the constructor ends. A later Restart replaces the object, so a
    /// reference kept from before it belongs to the old process.
    /// </summary>
    public ScrapbookEventManager Manager { get; private set; } = null!;

    public ScrapbookProgressRepository Progress { get; private set; } = null!;

    public Blocks Blocks { get; private set; } = null!;

    public Inventory Inventory { get; private set; } = null!;

    public Records Records { get; private set; } = null!;

    public FakeRewardsScreenOpener Screens { get; } = new();

    public DailyChallengeRewards Rewards { get; private set; } = null!;

    public DailyChallengeModel Model { get; private set; } = null!;

    public DateTimeOffset Now => Clock.GetUtcNow();

    /// <summary>A new process over what is stored (the preference store as last saved when <paramref name="store"/> is given).</summary>
    public void Restart(CrashablePreferenceStore? store = null)
    {
        if (store is not null)
        {
            Prefs = store;
            PlayerPrefs.Use(store);
        }
        // Read before Manager is replaced, because the new manager is filled from the old one's
        // event data. On the call from the constructor Manager is still null and the list is
        // empty.
        var events = Manager?.Events.Values.Select(e => e.Data).Where(d => d is not null).ToList() ?? [];
        Manager = new ScrapbookEventManager();
        foreach (var model in events) Manager.DebugAddEvent(model!);
        Progress = new ScrapbookProgressRepository();
        Blocks = new Blocks();
        Inventory = new Inventory();
        Records = new Records();
        Rewards = new DailyChallengeRewards(Inventory, Records, Screens);
        Rewards.SetNavigation(new FakeNavigation(new List<string>()));
        Model = new DailyChallengeModel(Manager, Progress, Rewards, Blocks);
    }

    /// <summary>Adds a season with pictures of the given segment counts.</summary>
    public ScrapbookEvent Season(int id, DateTimeOffset start, DateTimeOffset end, int priority = 0, params int[] segments) =>
        AddSeason(Manager, id, start, end, priority, segments);

    /// <summary>Adds to a season manager a season with pictures of the given segment counts (3 and 3 when none are given).</summary>
    public static ScrapbookEvent AddSeason(ScrapbookEventManager manager, int id, DateTimeOffset start, DateTimeOffset end, int priority = 0, params int[] segments)
    {
        // Priority comes before the counts, so a call that gives counts has to give a priority
        // too. A single count of 0 makes one picture without segments, which differs from giving
        // none.
        if (segments.Length == 0) segments = [3, 3];
        // Segment ids tell picture and position: counts 2 and 2 give levels numbered 1 and 2, with
        // segment ids 0, 1 and 100, 101.
        manager.DebugAddEvent(new ProgressionEventModel<ScrapbookEventConfig, ScrapbookEventLevelConfig>
        {
            Id = id, Priority = priority, CountdownStartTime = start, StartTime = start, EndTime = end,
            Levels = segments.Select((n, p) => new ProgressionEventLevel<ScrapbookEventLevelConfig>
            {
                Number = p + 1,
                Config = new ScrapbookEventLevelConfig { Segments = Enumerable.Range(0, n).Select(i => (LevelConfig?)new LevelConfig { Id = 100 * p + i }).ToList() },
            }).ToList(),
        });
        return manager.Events[id];
    }

    /// <summary>
    /// Writes the unlocking time straight into the model, past the unlocker's level check and
    /// message.
    /// </summary>
    public void Unlock(DateTimeOffset at) => Model.UnlockingTime = at;

    public void Dispose()
    {
        Harborlin.Analytics.NetworkReachability.Use(null);
        Platform.Clock.Use(null);
        PlayerPrefs.Use(null);
        DataFolder.Use(null);
        StaticState.ResetAll();
        // A file still held open must not fail a test that has passed, so an IOException only
        // leaves the temporary folder behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>An unlock that shows no message.</summary>
    public sealed class NoUnlockedMessage : IDailyChallengeUnlockedMessage
    {
        public Task<bool> ShowDcUnlockedPopup() => Task.FromResult(false);
    }
}
