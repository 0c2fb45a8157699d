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

    public virtual string FlowType { get; }

    /// <summary>None when no chapter holds the level.</summary>
    public virtual T? GetSchemaConfig() =>
        chapterLevelManager.ChaptersConfig?.GetChapter(gameModel.LevelNumber) is { } chapter ? GetSchemaConfig(chapter.Config) : null;

    public abstract T? GetSchemaConfig(TileGameSpecificChapterConfig? chapterConfig);
}
