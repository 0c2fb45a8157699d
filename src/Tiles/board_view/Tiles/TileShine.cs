using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>The frames of the match-four shine: a bright diagonal band crossing the face.</summary>
public static class TileShine
{
    public const int FrameCount = 12;

    /// <summary>The frames, painted with the board's atlas.</summary>
    public static IReadOnlyList<Sprite> Frames => TileArt.ShineFrames;

    /// <summary>Paints the frames into <paramref name="atlas"/>, each the size of the match-four body.</summary>
    internal static Sprite[] Paint(ArtAtlas atlas, Sprite body)
    {
        var w = (int)body.Rect.Width;
        var h = (int)body.Rect.Height;
        var k = TileArt.BodyPixelsPerUnit;
        var m = TileArt.ShadowMargin * k;
        var dims = new TileViewSettings().TileDimensions;
        var painter = new TexturePainter(atlas.Texture);
        var result = new Sprite[FrameCount];
        for (var f = 0; f < FrameCount; f++)
        {
            var region = atlas.Reserve(w, h);
            var centre = -0.3f + 1.6f * f / (FrameCount - 1);
            var cell = new Rect(region.X + m, region.Y + m, dims.X * k, (dims.Y - TileArt.SideDepth) * k);
            painter.Shape(cell, (x, y) => TexturePainter.BoxDistance(x, y, cell, 14f * k), (x, y) =>
            {
                var u = (x - cell.X) / cell.Width + (y - cell.Y) / cell.Height * 0.5f;
                var d = MathF.Abs(u - centre);
                return Color.White.WithAlpha(Math.Clamp(1f - d / 0.14f, 0f, 1f) * 0.75f);
            });
            result[f] = new Sprite(atlas.Texture, region, new Vector2(0.5f, 0.5f), k, name: "tile-shine");
        }

        return result;
    }
}
