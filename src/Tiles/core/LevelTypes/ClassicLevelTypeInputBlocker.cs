/*
 * Serves the classic, goals and teleporting rule tables, where a move leaves input open.
 */
namespace Tiles;

/// <summary>Never blocks.</summary>
public sealed class ClassicLevelTypeInputBlocker : ILevelTypeInputBlocker
{
    public bool ShouldBlockInputAfterMove(IHand hand, Tile newTile, IBoard board) => false;
}
