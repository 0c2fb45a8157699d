/*
 * Carries the clicked category and its looked-up asset bundle to JournalCategoryScreen.
 */
namespace Tiles;

public sealed class JournalCategoryScreenIntent
{
    public TileGameCategoryBundle? Bundle { get; set; }

    public TileGameChapterCategory? ChapterCategory { get; set; }
}
