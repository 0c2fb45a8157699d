using Platform;

namespace Tiles;

/// <summary>The ordered row of slots into which tiles go; it runs the level type's matchers after each added tile.</summary>
public interface IHand
{
    /// <summary>The tiles in slot order.</summary>
    IReadOnlyList<Tile> Tiles { get; }

    /// <summary>Milliseconds of "game_duration" at the first match of the game; -1 until then.</summary>
    int TimeToMatch { get; }

    bool IsFull { get; }

    int MaxTilesCount { get; }

    /// <summary>A group matched; the tiles in hand order, still in the hand.</summary>
    event Action<Tile[]>? TilesMatched;

    /// <summary>The hand is nearly full.</summary>
    event Action? WarningTriggered;

    void AddTile(Tile tile, bool moveImmediate);

    /// <summary>Takes the tile of the last occupied slot out; none when empty. Its state is not changed.</summary>
    Tile? RemoveLastTile();

    int GetIndexOfTile(Tile tile);
}

public sealed class Hand : IHand
{
    public const int WarningTilesCount = 5;

    private readonly IStopwatchesContainer stopwatches;
    private readonly LevelTypeConfig levelTypeConfig;
    private readonly List<Tile> tiles;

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
        if (IsFull && !tile.IsMovedByMagicMatch)
        {
            Log.Error("Hand is already full! It's not possible to add more tiles!");
            return;
        }

        tiles.Add(tile);
        tile.MoveImmediate = moveImmediate;
        tile.State = TileStates.InHand;

        var matched = false;
        var matchers = levelTypeConfig.TileMatchers;
        for (var i = 0; i < matchers.Count; i++)
        {
            var group = matchers[i].GetTilesToMatch(tiles, tile);
            if (group is null) continue;
            Match(group);
            matched = true;
        }

        if (matched) return;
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
        TilesMatched?.Invoke(group);
        foreach (var tile in group)
        {
            tiles.Remove(tile);
            tile.State = TileStates.Matched;
        }
    }
}

/// <summary>Makes the hand of a new game.</summary>
public sealed class HandFactory
{
    private readonly IStopwatchesContainer stopwatches;

    public HandFactory(IStopwatchesContainer stopwatches) => this.stopwatches = stopwatches;

    public IHand Create(int maxTilesCount, LevelTypeConfig levelTypeConfig) => new Hand(maxTilesCount, levelTypeConfig, stopwatches);
}
