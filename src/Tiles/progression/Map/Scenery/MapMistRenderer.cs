using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>
/// The mist at the map's ends and the fade of its open and close: at an end of the map that is really its end (level
/// 1, or the last level with the ghost nodes) the mist lies beyond the path; where the built part of the map stops
/// short of the end it covers the last stretch, so the map never shows a bare edge.
/// </summary>
public sealed class MapMistRenderer : Renderer
{
    public const int OrderMist = -50, OrderVeil = 400;

    /// <summary>The mist's depth: beyond a real end it starts this far outside; over a cut end it reaches this far in.</summary>
    public const float DefaultInset = -150f, CoverInset = 450f, Depth = 700f;

    internal ProgressionMapView? Map { get; set; }

    public override void Render(RenderContext c)
    {
        if (Map is not { IsPopulated: true } map) return;
        var width = MathF.Max(map.Settings.segmentSize.X, c.Camera.OrthographicSize * 2f * c.Camera.Aspect) + 80f;
        var state = MapArt.State(this, OrderMist);
        var mist = MapArt.Mix(UiPalette.Surface, Color.White, 0.6f);
        Band(c, width, map.TopMistY, +1f, mist, state);
        Band(c, width, map.BottomMistY, -1f, mist, state);
        if (map.Veil > 0f)
        {
            var centre = new Vector2(c.Camera.Transform.Position.X, c.Camera.Transform.Position.Y);
            var size = new Vector2(width, c.Camera.OrthographicSize * 2f + 40f);
            MapArt.Quad(c, Texture.White, centre, size, Color32.From(UiPalette.Surface.WithAlpha(map.Veil)), MapArt.State(this, OrderVeil));
        }
    }

    // From the start line outwards (direction +1 up, -1 down): a soft ramp into solid mist, then solid far beyond.
    private static void Band(RenderContext c, float width, float start, float direction, Color mist, in DrawState state)
    {
        const int steps = 10;
        var step = Depth / steps;
        for (var i = 0; i < steps; i++)
        {
            var y = start + direction * (i + 0.5f) * step;
            MapArt.Quad(c, Texture.White, new Vector2(0, y), new Vector2(width, step + 1f), Color32.From(mist.WithAlpha((i + 1f) / steps)), state);
        }
        var far = start + direction * (Depth + 2000f);
        MapArt.Quad(c, Texture.White, new Vector2(0, far), new Vector2(width, 4000f), Color32.From(mist), state);
        for (var k = 0; k < 6; k++)
        {
            var x = -width / 2f + (k + 0.5f) * width / 6f;
            MapArt.Disc(c, new Vector2(x, start + direction * (Depth * 0.45f + 30f * MathF.Sin(k * 1.9f))), 110f, Color32.From(Color.White.WithAlpha(0.55f)), state);
        }
    }
}
