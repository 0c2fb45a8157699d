namespace Tiles;

internal static class TileGroups
{
    /// <summary>
    /// The tiles with <paramref name="icon"/> (and <paramref name="tileType"/> when given), in hand order, when there
    /// are exactly <paramref name="size"/>; else none. Allocates only for a group.
    /// </summary>
    public static Tile[]? Collect(IReadOnlyList<Tile> tiles, int size, int icon, char? tileType) => Collect(tiles, size, icon, tileType, null);

    /// <summary>The same into <paramref name="groups"/>[size] (made there when missing); a new array without <paramref name="groups"/>.</summary>
    public static Tile[]? Collect(IReadOnlyList<Tile> tiles, int size, int icon, char? tileType, Tile[]?[]? groups)
    {
        var count = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (Belongs(tiles[i], icon, tileType)) count++;
        }

        if (count != size) return null;
        var group = groups is null || size >= groups.Length ? new Tile[size] : groups[size] ??= new Tile[size];
        var n = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (Belongs(tiles[i], icon, tileType)) group[n++] = tiles[i];
        }

        return group;
    }

    private static bool Belongs(Tile tile, int icon, char? tileType) =>
        tile.TileIcon == icon && (tileType is not { } type || tile.TileType == type);

    public static int CountOnBoard(IBoard board, char tileType)
    {
        var count = 0;
        var layers = board.Tiles;
        for (var z = 0; z < layers.Count; z++)
        {
            foreach (var pair in layers[z])
            {
                if (pair.Value.TileType == tileType) count++;
            }
        }

        return count;
    }
}
