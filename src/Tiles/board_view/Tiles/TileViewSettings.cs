using System.Numerics;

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
