namespace Tiles;

/// <summary>Where a tile is in the game.</summary>
public enum TileStates
{
    OnBoard = 0,
    InHand = 1,
    Matched = 2,
}

/// <summary>The size of the tiles of a board; a new tile holds 0 (no size) until it is dealt.</summary>
public enum TileSize
{
    Normal = 1,
    Big = 2,
}

/// <summary>How a tile view moves to its next destination.</summary>
public enum TileViewMovementType
{
    ToBoard = 0,
    ToHand = 1,
    WithinHand = 2,
    Shuffle = 3,
    Teleport = 4,
}
