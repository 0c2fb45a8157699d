using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>
/// Paints a band: the main ramp across its full height, a lighter secondary clearing down its middle whose two layers
/// fade softly into the main colour at their sides, so the ground beside the road has no hard stripes.
/// </summary>
public sealed class ThemeBandRenderer : Renderer
{
    public ThemeBackground? View { get; set; }

    public override void Render(RenderContext c)
    {
        if (View?.Model is not { } band) return;
        var bounds = View.Map.Model.Bounds;
        var e = bounds.Size.Y / 2f;
        if (e <= 0f) return;
        var top = band.Bounds.Top + band.MarginTop;
        var bottom = band.Bounds.Bottom - band.MarginBottom;
        var column = band.Bounds.Size.X;
        var width = MathF.Max(column, c.Camera.OrthographicSize * 2f * c.Camera.Aspect) + 40f;
        float U(float y) => Math.Clamp((y + e) / (2f * e), 0f, 1f);
        var main = MapArt.State(this, MapArt.OrderBand);
        var light = MapArt.State(this, MapArt.OrderBandSecondary);
        var centre = new Vector2(0, (top + bottom) / 2f);
        var size = new Vector2(width, top - bottom);
        Ramp(c, View.Map.GradientTexture, centre, size, U(bottom), U(top), Color32.From(Color.White), main);
        var (outer, inner) = ClearingWidths(column, width - 40f);
        SoftRamp(c, View.Map.SecondaryGradientTexture, centre, new Vector2(outer, size.Y), U(bottom), U(top), 0.55f, column * OuterFade, light);
        SoftRamp(c, View.Map.SecondaryGradientTexture, centre, new Vector2(inner, size.Y), U(bottom), U(top), 0.45f, column * InnerFade, light);
    }

    /// <summary>
    /// The widths of the clearing's two lighter layers: in a portrait window 72% and 50% of the column; in a wider one
    /// they widen with the window and keep the portrait's darker edges at the window's edges, so the ground the scenery
    /// stands on runs across the whole window.
    /// </summary>
    public static (float Outer, float Inner) ClearingWidths(float column, float visible) =>
        (MathF.Max(column * 0.72f, visible - column * 0.28f), MathF.Max(column * 0.5f, visible - column * 0.5f));

    /// <summary>How wide, in column widths, the clearing's outer and inner layers fade out at their sides.</summary>
    public const float OuterFade = 0.16f, InnerFade = 0.2f;

    // A ramp whose sides fade from nothing at its edges to full over the fade width (the vertex colours blend them).
    private static void SoftRamp(RenderContext c, Texture t, Vector2 centre, Vector2 size, float u0, float u1, float alpha, float fade, in DrawState state)
    {
        var h = size / 2f;
        fade = Math.Clamp(fade, 0f, h.X);
        var solid = Color32.From(Color.White.WithAlpha(alpha));
        var clear = Color32.From(Color.White.WithAlpha(0f));
        Span<float> xs = [centre.X - h.X, centre.X - h.X + fade, centre.X + h.X - fade, centre.X + h.X];
        Span<Color32> colors = [clear, solid, solid, clear];
        var y0 = centre.Y - h.Y;
        var y1 = centre.Y + h.Y;
        Span<DrawVertex> quad = stackalloc DrawVertex[6];
        for (var i = 0; i < 3; i++)
        {
            if (xs[i + 1] <= xs[i]) continue;
            var bl = new DrawVertex(c.ToScreen(new Vector3(xs[i], y0, 0)), new Vector2(u0, 0.5f), colors[i]);
            var tl = new DrawVertex(c.ToScreen(new Vector3(xs[i], y1, 0)), new Vector2(u1, 0.5f), colors[i]);
            var tr = new DrawVertex(c.ToScreen(new Vector3(xs[i + 1], y1, 0)), new Vector2(u1, 0.5f), colors[i + 1]);
            var br = new DrawVertex(c.ToScreen(new Vector3(xs[i + 1], y0, 0)), new Vector2(u0, 0.5f), colors[i + 1]);
            quad[0] = bl;
            quad[1] = tl;
            quad[2] = tr;
            quad[3] = bl;
            quad[4] = tr;
            quad[5] = br;
            c.DrawList.AddTriangles(t, quad, state);
        }
    }

    // The ramp's texture runs along x; the band samples it bottom to top, so u follows the height.
    private static void Ramp(RenderContext c, Texture t, Vector2 centre, Vector2 size, float u0, float u1, Color32 color, in DrawState state)
    {
        var h = size / 2f;
        var bl = new DrawVertex(c.ToScreen(new Vector3(centre.X - h.X, centre.Y - h.Y, 0)), new Vector2(u0, 0.5f), color);
        var tl = new DrawVertex(c.ToScreen(new Vector3(centre.X - h.X, centre.Y + h.Y, 0)), new Vector2(u1, 0.5f), color);
        var tr = new DrawVertex(c.ToScreen(new Vector3(centre.X + h.X, centre.Y + h.Y, 0)), new Vector2(u1, 0.5f), color);
        var br = new DrawVertex(c.ToScreen(new Vector3(centre.X + h.X, centre.Y - h.Y, 0)), new Vector2(u0, 0.5f), color);
        ReadOnlySpan<DrawVertex> quad = [bl, tl, tr, bl, tr, br];
        c.DrawList.AddTriangles(t, quad, state);
    }
}
