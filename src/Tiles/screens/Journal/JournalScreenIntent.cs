/*
 * Hands the journal its categories; their order becomes the card order.
 */
namespace Tiles;

public sealed class JournalScreenIntent
{
    public IReadOnlyList<TileGameChapterCategory> Categories { get; set; } = [];
}
