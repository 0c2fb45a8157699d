using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// A level definition: a stack of layers of cells, the tile icons with their counts, the level's identity, type
/// and schemas. The reader fills it and marks it valid; an editor changes it cell by cell, and the model keeps the
/// derived data (tile counts per type, has-tile-below flags, icon counts, layer states) current after every change.
/// </summary>
public sealed class Level
{
    private readonly LayerFactory layerFactory;
    private readonly TileIconFactory tileIconFactory;
    private readonly ITilePositionProvider tilePositionProvider;
    private readonly List<Layer> layers = new();
    private readonly List<LevelTileIcon> tileIcons = new();
    private readonly Dictionary<char, int> tileTypeCounts = new();
    private readonly Vector3Int[] positionsAbove = new Vector3Int[4];
    private readonly Vector3Int[] positionsBelow = new Vector3Int[4];
    private string? name;
    private int activeLayer = -1;

    public Level(LayerFactory layerFactory, TileIconFactory tileIconFactory, ITilePositionProvider tilePositionProvider)
    {
        this.layerFactory = layerFactory;
        this.tileIconFactory = tileIconFactory;
        this.tilePositionProvider = tilePositionProvider;
        foreach (var type in TileType.AllTypes)
        {
            if (type != TileType.Empty) tileTypeCounts[type] = 0;
        }

        OnTileIconsCountChanged(LevelDetails.TileIconsCount.Value);
        LevelDetails.TileIconsCount.ValueChanged += OnTileIconsCountChanged;
        ActiveLayer = 0;
    }

    public int Id { get; set; } = -1;

    /// <summary>The level's content hash, reported with the game's analytics snapshot.</summary>
    public string? Hash { get; set; }

    public string Type { get; set; } = LevelType.Classic;

    public string? Name
    {
        get => name;
        set
        {
            if (string.Equals(name, value, StringComparison.Ordinal)) return;
            name = value;
            IsDirty = true;
        }
    }

    public GoalsSchema? GoalsSchema { get; set; }

    public TeleportingTilesSchema? TeleportingTilesSchema { get; set; }

    public LevelCustomDataTeleportingTiles? CustomDataTeleportingTiles { get; set; }

    /// <summary>Set by the reader after a complete read; a level that is not valid cannot be played.</summary>
    public bool IsValid { get; set; }

    /// <summary>Set by every change of the model, cleared by the reader.</summary>
    public bool IsDirty { get; set; }

    /// <summary>The layers, bottom first.</summary>
    public IReadOnlyList<Layer> Layers => layers;

    /// <summary>The icons; the icon at position i has id i.</summary>
    public IReadOnlyList<LevelTileIcon> TileIcons => tileIcons;

    public LevelDetails LevelDetails { get; } = new();

    public event Action<Layer>? LayerRemoving;

    public event Action<int>? ActiveLayerChanged;

    public event Action<char, int>? TilesCountChanged;

    public event Action<LevelTileIcon>? NewTileIcon;

    public event Action<LevelTileIcon>? TileIconRemoved;

    public event Action<char, Cell>? TileTypeChanged;

    public event Action<Cell>? CellHasTileBelowChanged;

    /// <summary>The cell at a position, or null outside the stack or the layer's grid.</summary>
    public Cell? this[Vector3Int position] =>
        position.Z < 0 || position.Z >= layers.Count ? null : layers[position.Z][position];

    /// <summary>The layer the editor works on, clamped to the layers the details allow.</summary>
    public int ActiveLayer
    {
        get => activeLayer;
        set
        {
            var layersCount = LevelDetails.LayersCount;
            var v = Math.Max(layersCount.Min - 1, Math.Min(value, layersCount.Value - 1));
            if (v == activeLayer) return;
            for (var i = 0; i < layers.Count; i++) layers[i].State = GetLayerState(i, v);
            activeLayer = v;
            ActiveLayerChanged?.Invoke(v);
        }
    }

    /// <summary>Default grid of a layer: 8 × 10 at an even index, 7 × 9 at an odd one.</summary>
    public static (int Width, int Height) GetLayerDimensions(int index) => index % 2 == 0 ? (8, 10) : (7, 9);

    public static LayerStates GetLayerState(int layerIndex, int activeLayerIndex)
    {
        if (layerIndex == activeLayerIndex) return LayerStates.Active;
        if (activeLayerIndex == layerIndex + 1) return LayerStates.BelowActive;
        if (layerIndex == activeLayerIndex + 1) return LayerStates.AboveActive;
        return LayerStates.Inactive;
    }

    public Layer AddNewLayerToTop(bool shouldUpdateLevelDetails)
    {
        var (width, height) = GetLayerDimensions(layers.Count);
        return AddNewLayerToTop(width, height, shouldUpdateLevelDetails);
    }

    public Layer AddNewLayerToTop(int width, int height, bool shouldUpdateLevelDetails)
    {
        var layer = AddNewLayerInternal(layers.Count, width, height);
        if (shouldUpdateLevelDetails) UpdateLayersCount();
        return layer;
    }

    /// <summary>Inserts empty layers of the default size at index, index + 1, ...; the layers above move up.</summary>
    public void InsertLayers(int index, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var (width, height) = GetLayerDimensions(index + i);
            AddNewLayerInternal(index + i, width, height);
        }

        for (var i = 0; i < layers.Count; i++) layers[i].Renumber(i);
        UpdateLayersCount();
    }

    /// <summary>Removes the top layer; the number of layers in the details stays as it is.</summary>
    public void RemoveLastLayer()
    {
        if (layers.Count == 0) return;
        var layer = layers[^1];
        LayerRemoving?.Invoke(layer);
        layers.RemoveAt(layers.Count - 1);
        layer.TileTypeChanged -= OnCellTileTypeChanged;
        layer.CellHasTileBelowChanged -= OnCellHasTileBelowChanged;
        foreach (var cell in layer.Cells) ChangeTilesCount(cell.TileType, -1);
        IsDirty = true;
    }

    /// <summary>True on layer 0; elsewhere true when a non-empty cell of the layer below overlaps the position.</summary>
    public bool HasTileBelow(Vector3Int position)
    {
        if (position.Z == 0) return true;
        tilePositionProvider.FillPositionsBelow(position, positionsBelow);
        foreach (var below in positionsBelow)
        {
            if (this[below] is { HasAnyTile: true }) return true;
        }

        return false;
    }

    public int CountCellsOfType(char tileType) => tileTypeCounts.TryGetValue(tileType, out var count) ? count : 0;

    /// <summary>Cells that take a normal icon ('t' and 'j').</summary>
    public int CountCellsSupportingNormalTiles() =>
        CountCellsOfType(TileType.ClassicTile) + CountCellsOfType(TileType.Teleporting);

    public int CountNonEmptyCells()
    {
        var count = 0;
        foreach (var layer in layers)
        {
            foreach (var cell in layer.Cells)
            {
                if (cell.HasAnyTile) count++;
            }
        }

        return count;
    }

    /// <summary>Width of the tiles in cells, odd layers counted half a cell to the right; negative infinity without tiles.</summary>
    public float GetWidth()
    {
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        foreach (var layer in layers)
        {
            var offset = layer.Index % 2 == 1 ? 0.5f : 0f;
            foreach (var cell in layer.Cells)
            {
                if (!cell.HasAnyTile) continue;
                var x = cell.Position.X + offset;
                if (x < min) min = x;
                if (x > max) max = x;
            }
        }

        return max - min + 1;
    }

    /// <summary>The cells the filter accepts (every cell without one), top layer first, each layer row by row.</summary>
    public IEnumerable<Cell> IterateFromTopToBottom(Func<Cell, bool>? filter = null)
    {
        for (var z = layers.Count - 1; z >= 0; z--)
        {
            var cells = layers[z].Cells;
            for (var i = 0; i < cells.Length; i++)
            {
                var cell = cells[i];
                if (filter is null || filter(cell)) yield return cell;
            }
        }
    }

    private Layer AddNewLayerInternal(int index, int width, int height)
    {
        IsDirty = true;
        var layer = layerFactory.Create(width, height, index);
        layers.Insert(index, layer);
        if (index + 1 < layers.Count)
        {
            foreach (var cell in layers[index + 1].Cells)
            {
                if (cell.HasTileBelow) cell.HasTileBelow = false;
            }
        }

        layer.TileTypeChanged += OnCellTileTypeChanged;
        layer.CellHasTileBelowChanged += OnCellHasTileBelowChanged;
        foreach (var cell in layer.Cells) cell.HasTileBelow = HasTileBelow(cell.Position);
        layer.State = GetLayerState(index, activeLayer);
        return layer;
    }

    private void UpdateLayersCount()
    {
        var layersCount = LevelDetails.LayersCount;
        if (layersCount.Value < layers.Count) layersCount.Value = layers.Count;
    }

    private void OnCellTileTypeChanged(char oldType, Cell cell)
    {
        ChangeTilesCount(oldType, -1);
        ChangeTilesCount(cell.TileType, 1);

        tilePositionProvider.FillPositionsAbove(cell.Position, positionsAbove);
        var hasTile = cell.HasAnyTile;
        foreach (var position in positionsAbove)
        {
            var above = this[position];
            if (above is null) continue;
            if ((hasTile && !above.HasTileBelow) || (!hasTile && above.HasTileBelow))
                above.HasTileBelow = HasTileBelow(above.Position);
        }

        TileTypeChanged?.Invoke(oldType, cell);
        IsDirty = true;
    }

    private void OnCellHasTileBelowChanged(Cell cell) => CellHasTileBelowChanged?.Invoke(cell);

    private void ChangeTilesCount(char tileType, int delta)
    {
        if (tileType == TileType.Empty || !tileTypeCounts.TryGetValue(tileType, out var count)) return;
        count += delta;
        tileTypeCounts[tileType] = count;
        TilesCountChanged?.Invoke(tileType, count);
        RedistributeTileIcons();
    }

    /// <summary>Shares the cells that take a normal icon out over the icons in whole threes, the rest to the first.</summary>
    private void RedistributeTileIcons()
    {
        var n = CountCellsSupportingNormalTiles();
        var k = tileIcons.Count;
        if (k <= 0) return;
        var baseCount = n / 3 / k * 3;
        var rest = n - baseCount * k;
        foreach (var icon in tileIcons)
        {
            if (rest >= 3)
            {
                icon.Count = baseCount + 3;
                rest -= 3;
            }
            else if (rest > 0)
            {
                icon.Count = baseCount + rest;
                rest = 0;
            }
            else
            {
                icon.Count = baseCount;
            }
        }
    }

    private void OnTileIconsCountChanged(int count)
    {
        while (tileIcons.Count < count)
        {
            var icon = tileIconFactory.Create(tileIcons.Count);
            icon.OnCountChanged += OnTileIconCountChanged;
            tileIcons.Add(icon);
            NewTileIcon?.Invoke(icon);
        }

        while (tileIcons.Count > count && tileIcons.Count > 0)
        {
            var icon = tileIcons[^1];
            icon.OnCountChanged -= OnTileIconCountChanged;
            tileIcons.RemoveAt(tileIcons.Count - 1);
            TileIconRemoved?.Invoke(icon);
        }

        RedistributeTileIcons();
        IsDirty = true;
    }

    private void OnTileIconCountChanged(int count) => IsDirty = true;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Level {Id} '{Type}' {layers.Count} layers, {tileIcons.Count} icons");
}
