namespace Tiles;

/// <summary>Where a tile is in the game.</summary>
public enum TileStates
{
    OnBoard = 0,
    InHand = 1,
    Matched = 2,
}
