using Platform;

namespace Tiles;

/// <summary>One grid cell of a level layer: empty ('e') or holding a tile of some tile type.</summary>
public sealed class Cell
{
    private char tileType = Tiles.TileType.Empty;
    private bool hasTileBelow;

    public Cell(Vector3Int position) => Position = position;

    /// <summary>Column, row and layer index; the layer coordinate follows the layer when layers are renumbered.</summary>
    public Vector3Int Position { get; internal set; }

    /// <summary>Raised with the previous type and the cell when the type changes.</summary>
    public event Action<char, Cell>? TileTypeChanged;

    public event Action<Cell>? HasTileBelowChanged;

    public char TileType
    {
        get => tileType;
        set
        {
            if (tileType == value) return;
            var old = tileType;
            tileType = value;
            TileTypeChanged?.Invoke(old, this);
        }
    }

    /// <summary>Whether a non-empty cell of a lower layer lies under this cell (always true on layer 0).</summary>
    public bool HasTileBelow
    {
        get => hasTileBelow;
        set
        {
            if (hasTileBelow == value) return;
            hasTileBelow = value;
            HasTileBelowChanged?.Invoke(this);
        }
    }

    public bool HasAnyTile => tileType != Tiles.TileType.Empty;

    public override string ToString() => $"Cell {Position} '{tileType}'";
}
