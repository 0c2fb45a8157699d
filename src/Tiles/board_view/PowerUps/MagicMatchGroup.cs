namespace Tiles;

/// <summary>The tiles of one icon found in one scan of the magic match, by where they lie.</summary>
public sealed class MagicMatchGroup
{
    public List<Tile> TilesInHand { get; } = new();

    /// <summary>On the board and uncovered.</summary>
    public List<Tile> TilesSelectable { get; } = new();

    /// <summary>On the board, covered but still shown.</summary>
    public List<Tile> TilesVisible { get; } = new();

    /// <summary>On the board, covered and hidden.</summary>
    public List<Tile> TilesInvisible { get; } = new();

    public bool HasTiles => TilesInHand.Count > 0 || TilesSelectable.Count > 0 || TilesVisible.Count > 0 || TilesInvisible.Count > 0;

    public void AddTile(Tile tile)
    {
        if (tile.State == TileStates.InHand) TilesInHand.Add(tile);
        else if (!tile.HasTilesAbove) TilesSelectable.Add(tile);
        else if (tile.IsVisible) TilesVisible.Add(tile);
        else TilesInvisible.Add(tile);
    }

    public void Clear()
    {
        TilesInHand.Clear();
        TilesSelectable.Clear();
        TilesVisible.Clear();
        TilesInvisible.Clear();
    }

    /// <summary>The highest layer of the group's board tiles; -1 when it has none.</summary>
    public int GetMaxLayer()
    {
        var max = MaxLayer(TilesSelectable, -1);
        max = MaxLayer(TilesVisible, max);
        return MaxLayer(TilesInvisible, max);
    }

    private static int MaxLayer(List<Tile> tiles, int max)
    {
        foreach (var tile in tiles) max = Math.Max(max, tile.Position.Z);
        return max;
    }

    /// <summary>
    /// Fits the row (at least h in the hand; s, v, i taken from the selectable, visible and hidden lists) and fills
    /// <paramref name="tilesToMove"/> with the board tiles to take, each list's first ones.
    /// </summary>
    public bool TryMatch(int[] row, List<Tile> tilesToMove)
    {
        tilesToMove.Clear();
        if (TilesInHand.Count < row[0] || TilesSelectable.Count < row[1] || TilesVisible.Count < row[2] || TilesInvisible.Count < row[3]) return false;
        for (var k = 0; k < row[1]; k++) tilesToMove.Add(TilesSelectable[k]);
        for (var k = 0; k < row[2]; k++) tilesToMove.Add(TilesVisible[k]);
        for (var k = 0; k < row[3]; k++) tilesToMove.Add(TilesInvisible[k]);
        return true;
    }
}
