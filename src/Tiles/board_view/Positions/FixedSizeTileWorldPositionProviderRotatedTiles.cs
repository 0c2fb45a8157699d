/*
 * Lays out the base class's flat grid, then turns each point about the board's centre; the views
 * take the same rotation, so tiles lie in the tilted plane.
 */
using System.Numerics;
using Platform;

namespace Tiles;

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
        // Z goes in as 0, so layer steps stay along world z; a point 1 above the centre lands
        // about 0.91 up and 0.42 further in +z.
        var v = Vector3.Transform(new Vector3(w.X - c.X, w.Y - c.Y, 0f), tileRotation);
        return new Vector3(c.X + v.X, c.Y + v.Y, w.Z + v.Z);
    }
}
