using Platform;

namespace Tiles;

/// <summary>
/// What a board is dealt from: the positions that hold a tile with their tile types, and the icons with their tile
/// counts. Made fresh for every game, so the difficulty adjustment, the deal and the goals may change it freely.
/// </summary>
public sealed class LevelLayout
{
    public LevelLayout()
    {
        TilePositions = new List<(Vector3Int Position, char TileType)>();
        TileIcons = new List<TileIcon>();
    }

    public LevelLayout(List<(Vector3Int Position, char TileType)> tilePositions, List<TileIcon> tileIcons)
    {
        TilePositions = tilePositions;
        TileIcons = tileIcons;
    }

    /// <summary>The positions holding a tile, bottom layer first, each layer row by row.</summary>
    public List<(Vector3Int Position, char TileType)> TilePositions { get; }

    public List<TileIcon> TileIcons { get; }
}
