using Platform;

namespace Tiles;

/// <summary>
/// Redistributes the icons of the tiles still on the board: the positions and the multiset of icons stay, new tile
/// objects replace the old ones, and the generator's sequence continues from the deal and earlier shuffles.
/// </summary>
public static class BoardShuffle
{
    public static void Shuffle(IBoard board, IBoardGenerator boardGenerator)
    {
        var layout = GetCurrentLayout(board);
        board.ClearTiles();
        boardGenerator.SetBoardTiles(board, layout);
    }

    /// <summary>
    /// The layout of the tiles on the board (bottom layer first): their positions and types, and their icon counts in
    /// order of first sight. Each tile is reset on the way (its magic-match mark, subscribers and block reasons).
    /// </summary>
    public static LevelLayout GetCurrentLayout(IBoard board)
    {
        var positions = new List<(Vector3Int Position, char TileType)>(board.TilesCount);
        var icons = new List<TileIcon>();
        var iconsById = new Dictionary<int, TileIcon>();
        foreach (var layer in board.Tiles)
        {
            foreach (var pair in layer)
            {
                var tile = pair.Value;
                if (tile.State != TileStates.OnBoard) continue;
                tile.Reset();
                positions.Add((tile.Position, tile.TileType));
                if (!iconsById.TryGetValue(tile.TileIcon, out var icon))
                {
                    icon = new TileIcon(tile.TileIcon, 0);
                    iconsById.Add(tile.TileIcon, icon);
                    icons.Add(icon);
                }

                icon.Count++;
            }
        }

        return new LevelLayout(positions, icons);
    }
}
