using Platform;

namespace Tiles;

/// <summary>
/// Development switches for runs started from a development set-up (start at a level, launch with an update pop-up,
/// wait for remote content during the splash, built-in scrapbook or level, hard-level visuals, no client-side
/// experiments). A device build only passes the object around; nothing reads the switches.
/// </summary>
public sealed class EditorConfig
{
    public bool clearSaveOnPlay;
    public int startFromLevel;
    public bool launchWithUpdatePopup;
    public bool launchWithUpdateRewardsPopup;
    public bool loadEverything;
    public bool loadChapterSet;
    public bool loadProgressionEvents;
    public bool loadAssetBundles;
    public bool useBuiltInScrapbook;
    public object? builtInScrapbookValues;
    public int scrapbookEndTimeDays;
    public bool useCustomGameType;
    public BuiltInLevelConfigs? levelConfigs;
    public string? levelType;
    public bool forceHardMode;
    public bool useClientSideExperiments = true;

    /// <summary>Every level type name.</summary>
    public IReadOnlyList<string> LevelTypes { get; } = [LevelType.Classic, LevelType.Match4, LevelType.Goals, LevelType.TeleportingTiles];

    public bool ClearSaveOnPlay => clearSaveOnPlay;
    public int StartFromLevel => startFromLevel;
    public bool LaunchWithUpdatePopup => launchWithUpdatePopup;
    public bool LaunchWithUpdateRewardsPopup => launchWithUpdateRewardsPopup;
    public bool LoadChapterSet => loadChapterSet;
    public bool LoadProgressionEvents => loadProgressionEvents;
    public bool LoadAssetBundles => loadAssetBundles;
    public bool LoadEverything => loadEverything || (loadChapterSet && loadProgressionEvents && loadAssetBundles);
    public bool UseBuiltInScrapbook => useBuiltInScrapbook;
    public object? BuiltInScrapbookValues => builtInScrapbookValues;
    public int ScrapbookEndTimeDays => scrapbookEndTimeDays;
    public bool UseClientSideExperiments => useClientSideExperiments;
    public bool UseCustomGameType => useCustomGameType;
    public string? CustomLevelType => levelType;
    public bool ForceHardMode => forceHardMode;

    /// <summary>The built-in level text of a level type; null for any other type.</summary>
    public string? GetEditorLevelConfig(string? type)
    {
        if (type == LevelType.Classic) return levelConfigs?.ClassicLevelConfig;
        if (type == LevelType.Goals) return levelConfigs?.GoalsLevelConfig;
        if (type == LevelType.Match4) return levelConfigs?.MatchFourLevelConfig;
        if (type == LevelType.TeleportingTiles) return levelConfigs?.TeleportingTilesLevelConfig;
        return null;
    }
}

/// <summary>Raises <see cref="EventsUpdated"/> when the scrapbook events were updated (the daily challenge's event manager).</summary>
public interface IScrapbookEventsUpdates
{
    event Action? EventsUpdated;
}

/// <summary>Raises <see cref="AssetBundlesUpdated"/> when a set of asset bundles was updated.</summary>
public interface IAssetBundlesUpdates
{
    event Action? AssetBundlesUpdated;
}

/// <summary>
/// The start-up's hook for the development switches. In a device build <see cref="Load"/> completes at once; the
/// helper still follows four readiness events (chapter set, scrapbook events, scrapbook and theme bundles) and offers
/// waits on them. A source that does not exist yet never sets its flag.
/// </summary>
public sealed class EditorConfigHelper
{
    public const int WaitDelayMs = 1000;

    private readonly EditorConfig config;
    private bool chapterConfigLoaded;
    private bool scrapbookEventsUpdated;
    private bool scrapbookAssetBundlesUpdated;
    private bool themeAssetBundlesUpdated;

    public EditorConfigHelper(ITileGameChapterLevelManager chapters, IScrapbookEventsUpdates? scrapbookEvents, EditorConfig config,
        IAssetBundlesUpdates? dailyChallengeAssetBundles, IAssetBundlesUpdates? progressionMapAssetBundles)
    {
        this.config = config;
        if (scrapbookEvents is not null)
        {
            void OnEvents() { scrapbookEventsUpdated = true; scrapbookEvents.EventsUpdated -= OnEvents; }
            scrapbookEvents.EventsUpdated += OnEvents;
        }
        void OnChapters() { chapterConfigLoaded = true; chapters.ChaptersConfigLoaded -= OnChapters; }
        chapters.ChaptersConfigLoaded += OnChapters;
        if (dailyChallengeAssetBundles is not null)
        {
            void OnScrapbookBundles() { scrapbookAssetBundlesUpdated = true; dailyChallengeAssetBundles.AssetBundlesUpdated -= OnScrapbookBundles; }
            dailyChallengeAssetBundles.AssetBundlesUpdated += OnScrapbookBundles;
        }
        if (progressionMapAssetBundles is not null)
        {
            void OnThemeBundles() { themeAssetBundlesUpdated = true; progressionMapAssetBundles.AssetBundlesUpdated -= OnThemeBundles; }
            progressionMapAssetBundles.AssetBundlesUpdated += OnThemeBundles;
        }
    }

    public EditorConfig Config => config;

    /// <summary>Completes at once: a device build reads neither the flags nor the switches.</summary>
    public async Task Load() => await Task.CompletedTask;

    public Task WaitForChaptersConfig() => WaitFor(() => chapterConfigLoaded);

    public Task WaitScrapbookEvents() => WaitFor(() => scrapbookEventsUpdated);

    public Task WaitForScrapbookAssetBundles() => WaitFor(() => scrapbookAssetBundlesUpdated);

    public Task WaitForThemeAssetBundles() => WaitFor(() => themeAssetBundlesUpdated);

    public async Task WaitForAllAssetBundles()
    {
        var scrapbook = WaitForScrapbookAssetBundles();
        var theme = WaitForThemeAssetBundles();
        await scrapbook;
        await theme;
    }

    // Looks at once, then once a second; the engine's stop ends the wait.
    private static Task WaitFor(Func<bool> flag) => flag() ? Task.CompletedTask : Wait.Until(flag, WaitDelayMs);
}
