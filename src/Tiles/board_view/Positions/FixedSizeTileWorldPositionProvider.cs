using System.Numerics;
using Platform;

namespace Tiles;

/// <summary>
/// A fixed grid of 8 columns by 10 rows for even layers, centred on the settings' centre point, odd layers shifted by
/// half a tile; each board is moved in whole or half cells so that its tiles' bounding box sits in the grid's middle.
/// Rows grow upwards (+y) and every layer above stands one layer step nearer the camera (−z).
/// </summary>
public class FixedSizeTileWorldPositionProvider : ITileWorldPositionProviderBoard
{
    public const int GridColumns = 8;
    public const int GridRows = 10;

    private readonly TileViewSettings tileViewSettings;
    private Vector3 startOdd;
    private Vector3 startEven;
    private Vector3 tileTotalSizeWorld;

    public FixedSizeTileWorldPositionProvider(TileViewSettings tileViewSettings)
    {
        this.tileViewSettings = tileViewSettings;
        InitSizesAndPositions(Vector3.Zero, Tiles.TileSize.Normal);
    }

    public event Action? SizesAndPositionsChanged;

    public Vector3 TileSize => Vector3.One;

    public virtual Quaternion TileRotation => Quaternion.Identity;

    /// <summary>The distance between neighbouring cells (x, y) and between layers (z).</summary>
    public Vector3 TileTotalSizeWorld => tileTotalSizeWorld;

    protected TileViewSettings Settings => tileViewSettings;

    public Vector3 CalculateTileDimensions(Tiles.TileSize size) => tileViewSettings.GetTileScaleCoefficientBySize(size) * tileViewSettings.TileDimensions;

    public Vector3 GetStartPosition(int layer) => (layer & 1) == 0 ? startEven : startOdd;

    public virtual Vector3 GetWorldPosition(Vector3Int position)
    {
        var s = GetStartPosition(position.Z);
        return new Vector3(
            s.X + tileTotalSizeWorld.X * position.X,
            s.Y + tileTotalSizeWorld.Y * position.Y,
            s.Z - tileTotalSizeWorld.Z * position.Z);
    }

    public Vector3Int GetLayerPosition(Vector3 worldPosition, int layer)
    {
        var s = GetStartPosition(layer);
        var d = CalculateTileDimensions(Tiles.TileSize.Normal);
        var x = (int)MathF.Ceiling((worldPosition.X - s.X - d.X / 2) / d.X);
        var y = (int)MathF.Ceiling((worldPosition.Y - s.Y - d.Y / 2) / d.Y);
        return new Vector3Int(x, y, layer);
    }

    public void RecalculatePositionsForBoard(IBoard board) => RecalculatePositionsForBoard(board, []);

    public void RecalculatePositionsForBoard(IBoard board, IReadOnlyCollection<Tile> leaving)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var layers = board.Tiles;
        for (var z = 0; z < layers.Count; z++)
        {
            foreach (var pair in layers[z])
            {
                var p = pair.Value.Position;
                var half = (p.Z & 1) == 1 ? 0.5f : 0f;
                if (leaving.Count > 0 && leaving.Contains(pair.Value))
                {
                    // Only its row counts: it does not widen the board.
                    minY = MathF.Min(minY, p.Y + half);
                    maxY = MathF.Max(maxY, p.Y + half);
                    continue;
                }
                Track(p.X + half, p.Y + half, ref minX, ref maxX, ref minY, ref maxY);
            }
        }

        RecalculatePositions(minX, maxX, minY, maxY, board.TileSize);
    }

    public void RecalculatePositionsForLevel(Level level)
    {
        float minX = 2147483648f, maxX = -2147483648f, minY = 2147483648f, maxY = -2147483648f;
        foreach (var layer in level.Layers)
        {
            var half = (layer.Index & 1) == 1 ? 0.5f : 0f;
            foreach (var cell in layer.Cells)
            {
                if (!cell.HasAnyTile) continue;
                Track(cell.Position.X + half, cell.Position.Y + half, ref minX, ref maxX, ref minY, ref maxY);
            }
        }

        RecalculatePositions(minX, maxX, minY, maxY, Tiles.TileSize.Normal);
    }

    /// <summary>Centres the grid on the given bounds (in cells, odd layers already shifted by half).</summary>
    public void RecalculatePositions(float minX, float maxX, float minY, float maxY, Tiles.TileSize size)
    {
        // An empty board keeps the bounds at their starting extremes, which sum to zero.
        var offset = new Vector3(3.5f - (minX + maxX) / 2f, 4.5f - (minY + maxY) / 2f, 0f);
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y)) offset = new Vector3(3.5f, 4.5f, 0f);
        InitSizesAndPositions(offset, size);
    }

    public void InitSizesAndPositions(Vector3 levelOffset, Tiles.TileSize size)
    {
        var d = CalculateTileDimensions(size);
        var spacing = tileViewSettings.TileSpacing;
        var center = tileViewSettings.BoardCenterPoint;
        tileTotalSizeWorld = d + spacing;
        var gx = GridColumns * d.X + (GridColumns - 1) * spacing.X;
        var gy = GridRows * d.Y + (GridRows - 1) * spacing.Y;
        startEven = new Vector3(
            levelOffset.X * tileTotalSizeWorld.X + center.X - gx / 2 + d.X / 2,
            levelOffset.Y * tileTotalSizeWorld.Y + center.Y - gy / 2 + d.Y / 2,
            center.Z + levelOffset.Z);
        startOdd = new Vector3(startEven.X + d.X / 2, startEven.Y + d.Y / 2, startEven.Z);
        SizesAndPositionsChanged?.Invoke();
    }

    private static void Track(float x, float y, ref float minX, ref float maxX, ref float minY, ref float maxY)
    {
        if (x < minX) minX = x;
        if (x > maxX) maxX = x;
        if (y < minY) minY = y;
        if (y > maxY) maxY = y;
    }
}
