using Platform;
using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>Which flows and level types are adjusted, and which schema a chapter uses.</summary>
public sealed class DdaHelper
{
    public const string SagaSequentialFlow = "SagaSequential";
    public const string SagaRandomFlow = "SagaRandom";

    public static readonly IReadOnlyList<string> SupportedLevelTypes =
        [LevelType.Classic, LevelType.Match4, LevelType.TeleportingTiles, LevelType.Goals];

    public static readonly IReadOnlyList<string> SupportedGameFlows = [SagaSequentialFlow, SagaRandomFlow];

    private readonly ITileGameChapterLevelManager chapterLevelManager;

    public DdaHelper(ITileGameChapterLevelManager chapterLevelManager) => this.chapterLevelManager = chapterLevelManager;

    public static bool IsLevelSupportedDdaFlow(string? gameTypeFlow, string? levelType) =>
        gameTypeFlow is not null && levelType is not null && SupportedGameFlows.Contains(gameTypeFlow) && SupportedLevelTypes.Contains(levelType);

    /// <summary>Past levels count only on the map's frontier: a level in order not won yet.</summary>
    public static bool ShouldAccountForPastLevels(string? gameTypeFlow, int levelNumber, IRecords records) =>
        gameTypeFlow == SagaSequentialFlow && levelNumber > records.MaxLevelNumberWon;

    /// <summary>True when the level's chapter has only the attempts schema; a chapter without settings is logged.</summary>
    public bool IsDdaBasedOnAttempts(int levelNumber)
    {
        var config = chapterLevelManager.ChaptersConfig?.GetChapter(levelNumber)?.Config;
        if (config is null || (config.DdaBasedOnAttemptsConfig is null && config.DdaBasedOnUsageConfig is null))
        {
            Log.InvalidData("Invalid or null DDA settings");
            return false;
        }

        return config.DdaBasedOnAttemptsConfig is not null && config.DdaBasedOnUsageConfig is null;
    }

    internal TileGameSpecificChapterConfig? ChapterSettings(int levelNumber) =>
        chapterLevelManager.ChaptersConfig?.GetChapter(levelNumber)?.Config;
}
