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

    /// <summary>
    /// A group matched; the tiles in hand order, still in the hand. The array is the hand's and is written again at its
    /// next match: a listener that keeps the group copies it.
    /// </summary>
    event Action<Tile[]>? TilesMatched;

    /// <summary>The hand is nearly full.</summary>
    event Action? WarningTriggered;

    void AddTile(Tile tile, bool moveImmediate);

    /// <summary>Takes the tile of the last occupied slot out; none when empty. Its state is not changed.</summary>
    Tile? RemoveLastTile();

    int GetIndexOfTile(Tile tile);
}
