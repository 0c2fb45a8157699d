namespace Tiles;

/// <summary>
/// Blocks all input when the last match-four tile is about to complete its group of four: the new tile is a 'g',
/// three 'g' tiles wait in the hand and no 'g' tile is left on the board. With more than four 'g' tiles in a level
/// the later groups still play out, since the block lasts until the game ends.
/// </summary>
public sealed class Match4LevelTypeInputBlocker : ILevelTypeInputBlocker
{
    public bool ShouldBlockInputAfterMove(IHand hand, Tile newTile, IBoard board)
    {
        if (newTile.TileType != TileType.Match4) return false;
        var inHand = 0;
        var tiles = hand.Tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i].TileType == TileType.Match4) inHand++;
        }

        return inHand == TileMatcherMatch4.MatchCount - 1 && TileGroups.CountOnBoard(board, TileType.Match4) == 0;
    }
}
