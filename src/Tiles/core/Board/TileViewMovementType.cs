namespace Tiles;

/// <summary>How a tile view moves to its next destination.</summary>
public enum TileViewMovementType
{
    ToBoard = 0,
    ToHand = 1,
    WithinHand = 2,
    Shuffle = 3,
    Teleport = 4,
}
