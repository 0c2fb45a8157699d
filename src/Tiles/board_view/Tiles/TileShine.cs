using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>The frames of the match-four shine: a bright diagonal band crossing the face.</summary>
public static class TileShine
{
    private const int FrameCount = 12;
    private static readonly object Gate = new();
    private static IReadOnlyList<Sprite>? frames;

    static TileShine() => StaticState.Register(() =>
    {
        lock (Gate) frames = null;
    });

    public static IReadOnlyList<Sprite> Frames
    {
        get
        {
            lock (Gate) return frames ??= Paint();
        }
    }

    private static Sprite[] Paint()
    {
        var body = TileArt.Body(TileType.Match4);
        var w = (int)body.Rect.Width;
        var h = (int)body.Rect.Height;
        var k = TileArt.BodyPixelsPerUnit;
        var m = TileArt.ShadowMargin * k;
        var dims = new TileViewSettings().TileDimensions;
        var atlas = TileArt.Atlas;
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

        atlas.Texture.Apply();
        return result;
    }
}
