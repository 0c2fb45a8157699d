using Platform;

namespace Tiles;

/// <summary>The tiles of one play still on the board, one position map per layer, with their cover links.</summary>
public interface IBoard : IEnumerable<Tile>
{
    /// <summary>The layer maps; element z holds layer z.</summary>
    IReadOnlyList<TileLayerMap> Tiles { get; }

    bool IsEmpty { get; }

    int TilesCount { get; }

    /// <summary>The icon list of the layout the board was dealt from (the layout's own list object).</summary>
    List<TileIcon> InitialTileIcons { get; set; }

    /// <summary>Number of icon kinds in <see cref="InitialTileIcons"/>.</summary>
    int InitialTileIconsCount { get; }

    int Seed { get; set; }

    TileSize TileSize { get; set; }

    /// <summary>Layout width and height in cells.</summary>
    Vector2Int Dimensions { get; set; }

    int LayerCount { get; }

    /// <summary>Raised after every deal or shuffle.</summary>
    event Action? Regenerated;

    /// <summary>Raised after tiles teleported.</summary>
    event Action? Teleporting;

    /// <summary>The tile at a position, or none (also for a negative or missing layer).</summary>
    Tile? this[Vector3Int position] { get; }

    void AddTile(Tile tile);

    void RemoveTile(Tile tile);

    void ClearTiles();

    void MarkAsRegenerated();

    void InvokeTeleportation();

    void RecalculateAllTilesAbove();

    /// <summary>The layer's map, or none when the layer is negative or not below <see cref="LayerCount"/>.</summary>
    TileLayerMap? GetTilesOfLayer(int layer);

    /// <summary>A random tile that passes <paramref name="filter"/>, or none when no tile passes.</summary>
    Tile? GetRandomTile(IRandom? random, Func<Tile, bool>? filter);

    /// <summary>The tiles that pass <paramref name="filter"/>, top layer first, each layer in map order.</summary>
    IEnumerable<Tile> IterateFromTopToBottom(Func<Tile, bool>? filter);
}
