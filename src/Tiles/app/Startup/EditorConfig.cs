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
