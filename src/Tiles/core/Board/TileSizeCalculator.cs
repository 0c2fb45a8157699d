using Platform;

namespace Tiles;

/// <summary>Derives a board's dimensions and tile size from its layout.</summary>
public sealed class TileSizeCalculator
{
    public const int BigTilesMaxWidth = 7;
    public const int BigTilesMaxHeight = 9;

    private readonly ITileGameConfig config;

    public TileSizeCalculator(ITileGameConfig config) => this.config = config;

    public void SetBoardTileSize(IBoard board, LevelLayout layout)
    {
        var (width, height) = CalculateLayoutDimensions(layout);
        board.Dimensions = new Vector2Int(width, height);
        board.TileSize = width <= BigTilesMaxWidth && height <= BigTilesMaxHeight && config.ShouldIncreaseTileSizeSmallGrids
            ? TileSize.Big
            : TileSize.Normal;
    }

    /// <summary>Width and height over all positions, all layers together and odd layers taken as stored; (0, 0) without positions.</summary>
    public (int Width, int Height) CalculateLayoutDimensions(LevelLayout layout)
    {
        var positions = layout.TilePositions;
        if (positions.Count == 0) return (0, 0);
        var first = positions[0].Position;
        int minX = first.X, maxX = first.X, minY = first.Y, maxY = first.Y;
        foreach (var (p, _) in positions)
        {
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
        }

        return (maxX - minX + 1, maxY - minY + 1);
    }
}
