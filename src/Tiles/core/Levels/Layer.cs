using Platform;

namespace Tiles;

/// <summary>One layer of a level: a grid of cells stored row by row, x fastest.</summary>
public sealed class Layer
{
    private readonly CellFactory cellFactory;
    private LayerStates state;

    public Layer(int width, int height, int index, CellFactory cellFactory)
    {
        this.cellFactory = cellFactory;
        Init(width, height, index);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The layer's place in the stack (0 at the bottom).</summary>
    public int Index { get; internal set; }

    /// <summary>Width × height cells; the cell at (x, y) is element x + y × width.</summary>
    public Cell[] Cells { get; private set; } = [];

    public event Action<Layer>? StateChanged;

    /// <summary>Relays the same event of every cell.</summary>
    public event Action<char, Cell>? TileTypeChanged;

    /// <summary>Relays the has-tile-below event of every cell.</summary>
    public event Action<Cell>? CellHasTileBelowChanged;

    public LayerStates State
    {
        get => state;
        set
        {
            if (state == value) return;
            state = value;
            StateChanged?.Invoke(this);
        }
    }

    /// <summary>The cell at the position's (x, y); null outside the grid. The layer coordinate is not looked at.</summary>
    public Cell? this[Vector3Int position] => IsInBounds(position) ? Cells[position.X + position.Y * Width] : null;

    public bool IsInBounds(Vector3Int position) =>
        position.X >= 0 && position.X < Width && position.Y >= 0 && position.Y < Height;

    /// <summary>Sets the layer up with new empty cells. The cell array is reused when the size did not change.</summary>
    public void Init(int width, int height, int index)
    {
        ClearCells();
        Index = index;
        var sizeChanged = width != Width || height != Height;
        Width = width;
        Height = height;
        if (sizeChanged || Cells.Length != width * height) Cells = new Cell[width * height];

        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var cell = cellFactory.Create(new Vector3Int(x, y, index));
                Cells[x + y * width] = cell;
                cell.TileTypeChanged += OnCellTileTypeChanged;
                cell.HasTileBelowChanged += OnCellHasTileBelowChanged;
            }
        }
    }

    /// <summary>Unsubscribes from every cell and empties the array slots.</summary>
    public void ClearCells()
    {
        for (var i = 0; i < Cells.Length; i++)
        {
            var cell = Cells[i];
            if (cell is null) continue;
            cell.TileTypeChanged -= OnCellTileTypeChanged;
            cell.HasTileBelowChanged -= OnCellHasTileBelowChanged;
            Cells[i] = null!;
        }
    }

    /// <summary>Gives the layer and its cells a new index (after layers were inserted below).</summary>
    internal void Renumber(int index)
    {
        Index = index;
        foreach (var cell in Cells)
        {
            if (cell is not null) cell.Position = cell.Position with { Z = index };
        }
    }

    private void OnCellTileTypeChanged(char oldType, Cell cell) => TileTypeChanged?.Invoke(oldType, cell);

    private void OnCellHasTileBelowChanged(Cell cell) => CellHasTileBelowChanged?.Invoke(cell);

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Layer {Index} ({Width}x{Height})");
}
