/*
 * Supplies the teleporting configuration of one game flow by reading it from the chapter's
 * configuration; a missing chapter, or a chapter without one, gives null.
 */
using Tiles.ChapterManagement;

namespace Tiles;

public sealed class TeleportingTilesSchemaConfigProviderFromChapter(string flowType, ITileGameChapterLevelManager chapterLevelManager, IGameModel gameModel)
    : BaseSchemaConfigProviderFromChapter<TeleportingTilesSchemaConfig>(flowType, chapterLevelManager, gameModel), ITeleportingTilesSchemaConfigProvider
{
    public override TeleportingTilesSchemaConfig? GetSchemaConfig(TileGameSpecificChapterConfig? chapterConfig) => chapterConfig?.TeleportingTilesSchemaConfig;
}
