using System.Numerics;
using Platform;

namespace Tiles;

/// <summary>The sizes of the board grid and the tile scales; the values are scene content.</summary>
public sealed class TileViewSettings
{
    /// <summary>Size of one tile at scale 1, in world units.</summary>
    public Vector3 TileDimensions { get; set; } = new(112f, 132f, 24f);

    /// <summary>Gap between neighbouring tiles; z is added to the layer step.</summary>
    public Vector3 TileSpacing { get; set; } = new(4f, 4f, 16f);

    /// <summary>The world point the 8 × 10 grid is centred on.</summary>
    public Vector3 BoardCenterPoint { get; set; } = new(0f, 110f, 0f);

    public float TileScaleCoefficientNormal { get; set; } = 1f;

    public float TileScaleCoefficientBig { get; set; } = 1.25f;

    public float GetTileScaleCoefficientBySize(TileSize size) =>
        size == TileSize.Big ? TileScaleCoefficientBig : TileScaleCoefficientNormal;
}

/// <summary>Board positions to world points.</summary>
public interface ITileWorldPositionProviderBoard
{
    Vector3 TileSize { get; }

    /// <summary>The rotation every board tile view takes.</summary>
    Quaternion TileRotation { get; }

    Vector3 GetWorldPosition(Vector3Int position);

    Vector3Int GetLayerPosition(Vector3 worldPosition, int layer);

    /// <summary>Moves the grid so that the tiles of the dealt board sit in its middle.</summary>
    void RecalculatePositionsForBoard(IBoard board);

    void RecalculatePositionsForLevel(Level level);

    event Action? SizesAndPositionsChanged;
}

/// <summary>Hand slot indices to world points.</summary>
public interface ITileWorldPositionProviderHand
{
    Vector3 GetWorldHandPosition(int slotIndex);
}

public interface ITileWorldPositionsProvider : ITileWorldPositionProviderBoard, ITileWorldPositionProviderHand
{
}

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

    public void RecalculatePositionsForBoard(IBoard board)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var layers = board.Tiles;
        for (var z = 0; z < layers.Count; z++)
        {
            foreach (var pair in layers[z])
            {
                var p = pair.Value.Position;
                var half = (p.Z & 1) == 1 ? 0.5f : 0f;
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

/// <summary>The grid tilted by 25 degrees about the horizontal line through the centre point.</summary>
public sealed class FixedSizeTileWorldPositionProviderRotatedTiles : FixedSizeTileWorldPositionProvider
{
    public const float RotationAngle = 25.0f;

    private readonly Quaternion tileRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RotationAngle * MathF.PI / 180f);

    public FixedSizeTileWorldPositionProviderRotatedTiles(TileViewSettings tileViewSettings) : base(tileViewSettings)
    {
    }

    public override Quaternion TileRotation => tileRotation;

    public override Vector3 GetWorldPosition(Vector3Int position)
    {
        var w = base.GetWorldPosition(position);
        var c = Settings.BoardCenterPoint;
        var v = Vector3.Transform(new Vector3(w.X - c.X, w.Y - c.Y, 0f), tileRotation);
        return new Vector3(c.X + v.X, c.Y + v.Y, w.Z + v.Z);
    }
}

/// <summary>Hands the board operations to the board provider and the hand positions to the hand provider.</summary>
public sealed class TileWorldPositionsProvider : ITileWorldPositionsProvider
{
    private readonly ITileWorldPositionProviderBoard board;
    private readonly ITileWorldPositionProviderHand hand;

    public TileWorldPositionsProvider(ITileWorldPositionProviderBoard board, ITileWorldPositionProviderHand hand)
    {
        this.board = board;
        this.hand = hand;
    }

    public event Action? SizesAndPositionsChanged
    {
        add => board.SizesAndPositionsChanged += value;
        remove => board.SizesAndPositionsChanged -= value;
    }

    public Vector3 TileSize => board.TileSize;

    public Quaternion TileRotation => board.TileRotation;

    public Vector3 GetWorldPosition(Vector3Int position) => board.GetWorldPosition(position);

    public Vector3Int GetLayerPosition(Vector3 worldPosition, int layer) => board.GetLayerPosition(worldPosition, layer);

    public void RecalculatePositionsForBoard(IBoard board1) => board.RecalculatePositionsForBoard(board1);

    public void RecalculatePositionsForLevel(Level level) => board.RecalculatePositionsForLevel(level);

    public Vector3 GetWorldHandPosition(int slotIndex) => hand.GetWorldHandPosition(slotIndex);
}

/// <summary>Hand positions from the current hand view of the game scene root.</summary>
public sealed class TileWorldPositionProviderHandFromMainGame : ITileWorldPositionProviderHand
{
    private readonly MainGame mainGame;

    public TileWorldPositionProviderHandFromMainGame(MainGame mainGame) => this.mainGame = mainGame;

    public Vector3 GetWorldHandPosition(int slotIndex)
    {
        if (mainGame.HandView is not { } hand)
        {
            Log.Error("There is no hand view to place a tile in.");
            return Vector3.Zero;
        }

        return hand.GetSlotPosition(slotIndex);
    }
}
