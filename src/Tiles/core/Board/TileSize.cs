namespace Tiles;

/// <summary>The size of the tiles of a board; a new tile holds 0 (no size) until it is dealt.</summary>
public enum TileSize
{
    Normal = 1,
    Big = 2,
}
