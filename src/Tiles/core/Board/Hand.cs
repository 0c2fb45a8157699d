/*
 * Keeps picked tiles in the order they were added and takes matched groups out. AddTile appends
 * the tile, then runs each matcher of the level type over what is left in the list; Match
 * announces a group and only then removes it. If nothing matched, a nearly full hand raises the
 * warning.
 */
using Platform;

namespace Tiles;

public sealed class Hand : IHand
{
    public const int WarningTilesCount = 5;

    private readonly IStopwatchesContainer stopwatches;
    private readonly LevelTypeConfig levelTypeConfig;
    private readonly List<Tile> tiles;

    // The hand's matched groups, one array per size, written again at each match of that size.
    private readonly Tile[]?[] groups = new Tile[]?[8];

    public Hand(int maxTilesCount, LevelTypeConfig levelTypeConfig, IStopwatchesContainer stopwatches)
    {
        MaxTilesCount = maxTilesCount;
        this.levelTypeConfig = levelTypeConfig;
        this.stopwatches = stopwatches;
        tiles = new List<Tile>(maxTilesCount + 1);
    }

    public IReadOnlyList<Tile> Tiles => tiles;

    public int TimeToMatch { get; private set; } = -1;

    public bool IsFull => tiles.Count >= MaxTilesCount;

    public int MaxTilesCount { get; }

    public event Action<Tile[]>? TilesMatched;

    public event Action? WarningTriggered;

    public void AddTile(Tile tile, bool moveImmediate)
    {
        // A magic-match tile enters even a full hand, so the count can exceed MaxTilesCount.
        if (IsFull && !tile.IsMovedByMagicMatch)
        {
            Log.Error("Hand is already full! It's not possible to add more tiles!");
            return;
        }

        tiles.Add(tile);
        // Must come before State, whose setter raises StateChanged and then clears this flag.
        tile.MoveImmediate = moveImmediate;
        tile.State = TileStates.InHand;

        var matched = false;
        var matchers = levelTypeConfig.TileMatchers;
        for (var i = 0; i < matchers.Count; i++)
        {
            var group = matchers[i].CollectTilesToMatch(tiles, tile, groups);
            if (group is null) continue;
            Match(group);
            matched = true;
        }

        if (matched) return;
        // With 7 slots this fires at 5 or 6 tiles, not at 7.
        if (!IsFull && tiles.Count >= WarningTilesCount) WarningTriggered?.Invoke();
    }

    public Tile? RemoveLastTile()
    {
        if (tiles.Count == 0) return null;
        var tile = tiles[^1];
        tiles.RemoveAt(tiles.Count - 1);
        return tile;
    }

    public int GetIndexOfTile(Tile tile) => tiles.IndexOf(tile);

    private void Match(Tile[] group)
    {
        if (TimeToMatch < 0) TimeToMatch = stopwatches.GetTimeMilliseconds(StopwatchIds.Game);
        // Raised before the removal, so listeners can still look up the slot of each tile.
        TilesMatched?.Invoke(group);
        foreach (var tile in group)
        {
            tiles.Remove(tile);
            tile.State = TileStates.Matched;
        }
    }
}
