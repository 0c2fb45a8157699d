/*
 * Picks the goals part of the chapter configuration that the base class finds for the current
 * level; no chapter configuration gives none.
 */
using Tiles.ChapterManagement;

namespace Tiles;

public sealed class GoalsSchemaConfigProviderFromChapter(string flowType, ITileGameChapterLevelManager chapterLevelManager, IGameModel gameModel)
    : BaseSchemaConfigProviderFromChapter<GoalsSchemaConfig>(flowType, chapterLevelManager, gameModel), IGoalsSchemaConfigProvider
{
    public override GoalsSchemaConfig? GetSchemaConfig(TileGameSpecificChapterConfig? chapterConfig) => chapterConfig?.GoalsSchemaConfig;
}
