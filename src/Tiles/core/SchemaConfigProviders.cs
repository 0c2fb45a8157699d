/*
 * Finds the schema configuration that applies to the level being played, for the flow named by
 * FlowType. One base goes from the current level number to its chapter, the other from the current
 * scrapbook to its current picture. Both then hand the config they found to an abstract method,
 * where a sealed subclass picks out its own section. The models are read on every call, so the
 * result follows the current game.
 */
using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>A schema configuration from the game-specific configuration of the chapter that holds the game's level.</summary>
public abstract class BaseSchemaConfigProviderFromChapter<T> : ISchemaConfigProvider<T>
    where T : class
{
    private readonly ITileGameChapterLevelManager chapterLevelManager;
    private readonly IGameModel gameModel;

    protected BaseSchemaConfigProviderFromChapter(string flowType, ITileGameChapterLevelManager chapterLevelManager, IGameModel gameModel)
    {
        FlowType = flowType;
        this.chapterLevelManager = chapterLevelManager;
        this.gameModel = gameModel;
    }

    /// <summary>
    /// Consumers use this as their lookup key; TeleportingTilesFactoryFromLevel compares it with
    /// the current game's flow, so it must equal a GameTypeFlow value to be found.
    /// </summary>
    public virtual string FlowType { get; }

    /// <summary>None when no chapter holds the level.</summary>
    public virtual T? GetSchemaConfig() =>
        chapterLevelManager.ChaptersConfig?.GetChapter(gameModel.LevelNumber) is { } chapter ? GetSchemaConfig(chapter.Config) : null;

    /// <summary>
    /// Implementations must accept a null config and answer null, which tells the caller to fall
    /// back to another source.
    /// </summary>
    public abstract T? GetSchemaConfig(TileGameSpecificChapterConfig? chapterConfig);
}

/// <summary>A schema configuration from the current scrapbook's current picture.</summary>
public abstract class BaseSchemaConfigProviderFromPicture<T> : ISchemaConfigProvider<T>
    where T : class
{
    private readonly IDailyChallengeModel dailyChallengeModel;

    protected BaseSchemaConfigProviderFromPicture(string flowType, IDailyChallengeModel dailyChallengeModel)
    {
        FlowType = flowType;
        this.dailyChallengeModel = dailyChallengeModel;
    }

    public virtual string FlowType { get; }

    public virtual T? GetSchemaConfig()
    {
        if (dailyChallengeModel.CurrentScrapbook is not { } scrapbook) return null;
        var index = scrapbook.CurrentPictureIndex;
        // The index can lie outside the list, so it is tested first: with 5 pictures, 0 to 4 give
        // a config, while -1 and 5 give null.
        return index >= 0 && index < scrapbook.Pictures.Count ? GetSchema(scrapbook.Pictures[index].Config) : null;
    }

    public abstract T? GetSchema(ScrapbookEventLevelConfig? pictureConfig);
}

public sealed class GoalsSchemaConfigProviderFromChapter(string flowType, ITileGameChapterLevelManager chapterLevelManager, IGameModel gameModel)
    : BaseSchemaConfigProviderFromChapter<GoalsSchemaConfig>(flowType, chapterLevelManager, gameModel), IGoalsSchemaConfigProvider
{
    public override GoalsSchemaConfig? GetSchemaConfig(TileGameSpecificChapterConfig? chapterConfig) => chapterConfig?.GoalsSchemaConfig;
}

public sealed class GoalsSchemaConfigProviderFromPicture(string flowType, IDailyChallengeModel dailyChallengeModel)
    : BaseSchemaConfigProviderFromPicture<GoalsSchemaConfig>(flowType, dailyChallengeModel), IGoalsSchemaConfigProvider
{
    public override GoalsSchemaConfig? GetSchema(ScrapbookEventLevelConfig? pictureConfig) => pictureConfig?.GoalsSchemaConfig;
}

/// <summary>
/// Supplies the fallback that TeleportingTilesFactoryFromLevel uses when a level of this flow
/// brings no schema itself.
/// </summary>
public sealed class TeleportingTilesSchemaConfigProviderFromChapter(string flowType, ITileGameChapterLevelManager chapterLevelManager, IGameModel gameModel)
    : BaseSchemaConfigProviderFromChapter<TeleportingTilesSchemaConfig>(flowType, chapterLevelManager, gameModel), ITeleportingTilesSchemaConfigProvider
{
    public override TeleportingTilesSchemaConfig? GetSchemaConfig(TileGameSpecificChapterConfig? chapterConfig) => chapterConfig?.TeleportingTilesSchemaConfig;
}

public sealed class TeleportingTilesSchemaConfigProviderFromPicture(string flowType, IDailyChallengeModel dailyChallengeModel)
    : BaseSchemaConfigProviderFromPicture<TeleportingTilesSchemaConfig>(flowType, dailyChallengeModel), ITeleportingTilesSchemaConfigProvider
{
    public override TeleportingTilesSchemaConfig? GetSchema(ScrapbookEventLevelConfig? pictureConfig) => pictureConfig?.TeleportingTilesSchemaConfig;
}
