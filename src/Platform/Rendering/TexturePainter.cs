using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Rendering;

/// <summary>One colour stop of a painted gradient.</summary>
public readonly record struct GradientStop(float Offset, Color Color);

/// <summary>
/// Paints into a <see cref="Texture"/> on the CPU: fills, gradients, rounded rectangles, circles, outlines, lines
/// and soft shadows, anti-aliased by coverage and composited over what is there ("source over", straight alpha).
/// Coordinates are texture pixels with (0, 0) at the top-left corner; a pixel's centre is at (x + 0.5, y + 0.5).
/// Call <see cref="Texture.Apply"/> (or <see cref="Done"/>) when finished.
/// </summary>
public sealed class TexturePainter
{
    public TexturePainter(Texture texture) => Texture = texture;

    public Texture Texture { get; }

    public static TexturePainter Create(int width, int height, string? name = null, Color? background = null)
    {
        var t = new Texture(width, height, name);
        if (background is { } bg) t.Fill(Color32.From(bg));
        return new TexturePainter(t);
    }

    /// <summary>Applies the pixels and returns the texture.</summary>
    public Texture Done()
    {
        Texture.Apply();
        return Texture;
    }

    public TexturePainter Clear(Color color)
    {
        Texture.Fill(Color32.From(color));
        return this;
    }

    public TexturePainter FillRect(Rect rect, Color color) =>
        Shape(rect, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => BoxDistance(x, y, rect, 0), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color);

    /// <summary>A gradient over <paramref name="rect"/> along <paramref name="angleDegrees"/> (0 = left to right, 90 = top to bottom).</summary>
    public TexturePainter LinearGradient(Rect rect, IReadOnlyList<GradientStop> stops, float angleDegrees = 90f, float cornerRadius = 0f)
    {
        var dir = new Vector2(MathF.Cos(angleDegrees * MathF.PI / 180f), MathF.Sin(angleDegrees * MathF.PI / 180f));
        var half = MathF.Abs(dir.X) * rect.Width / 2 + MathF.Abs(dir.Y) * rect.Height / 2;
        var c = rect.Center;
        return Shape(rect, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => BoxDistance(x, y, rect, cornerRadius), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var t = half <= 0 ? 0 : (Vector2.Dot(new Vector2(x, y) - c, dir) / half + 1) / 2;
            return Evaluate(stops, t);
        });
    }

    public TexturePainter LinearGradient(Rect rect, Color from, Color to, float angleDegrees = 90f, float cornerRadius = 0f) =>
        LinearGradient(rect, [new GradientStop(0, from), new GradientStop(1, to)], angleDegrees, cornerRadius);

    public TexturePainter RadialGradient(Vector2 center, float radius, Color inner, Color outer)
    {
        var bounds = new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2);
        return Shape(bounds, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Vector2.Distance(new Vector2(x, y), center) - radius,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Color.Lerp(inner, outer, Vector2.Distance(new Vector2(x, y), center) / radius));
    }

    public TexturePainter RoundedRect(Rect rect, float radius, Color color) =>
        Shape(rect, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => BoxDistance(x, y, rect, radius), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color);

    public TexturePainter RoundedRectOutline(Rect rect, float radius, float thickness, Color color) =>
        Shape(rect, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(BoxDistance(x, y, rect, radius) + thickness / 2) - thickness / 2, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color);

    public TexturePainter Circle(Vector2 center, float radius, Color color) =>
        Shape(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Vector2.Distance(new Vector2(x, y), center) - radius, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color);

    public TexturePainter CircleOutline(Vector2 center, float radius, float thickness, Color color) =>
        Shape(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2),
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), center) - radius + thickness / 2) - thickness / 2, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color);

    public TexturePainter Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var min = Vector2.Min(from, to) - new Vector2(thickness);
        var max = Vector2.Max(from, to) + new Vector2(thickness);
        return Shape(Rect.FromMinMax(min, max), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => SegmentDistance(new Vector2(x, y), from, to) - thickness / 2, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color);
    }

    /// <summary>A filled convex or concave polygon (even-odd rule), anti-aliased along its edges.</summary>
    public TexturePainter Polygon(IReadOnlyList<Vector2> points, Color color)
    {
        if (points.Count < 3) return this;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Shape(Rect.FromMinMax(min, max), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => PolygonDistance(new Vector2(x, y), points), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color);
    }

    /// <summary>
    /// A shadow of a rounded rectangle whose edge fades out over <paramref name="blur"/> pixels (half inside, half
    /// outside the rectangle), drawn under what is painted afterwards.
    /// </summary>
    public TexturePainter SoftShadow(Rect rect, float radius, float blur, Color color)
    {
        blur = MathF.Max(blur, 0.001f);
        var grown = new Rect(rect.X - blur, rect.Y - blur, rect.Width + 2 * blur, rect.Height + 2 * blur);
        return Paint(grown, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var d = BoxDistance(x, y, rect, radius);
            var t = Math.Clamp(0.5f - d / blur, 0f, 1f);
            var a = t * t * (3 - 2 * t);
            return color.WithAlpha(color.A * a);
        });
    }

    /// <summary>Paints every pixel of <paramref name="bounds"/> whose centre the signed distance puts inside (negative), with a one-pixel anti-aliased edge.</summary>
    public TexturePainter Shape(Rect bounds, Func<float, float, float> signedDistance, Func<float, float, Color> paint) =>
        Paint(new Rect(bounds.X - 1, bounds.Y - 1, bounds.Width + 2, bounds.Height + 2), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var coverage = Math.Clamp(0.5f - signedDistance(x, y), 0f, 1f);
            if (coverage <= 0) return Color.Clear;
            var c = paint(x, y);
            return c.WithAlpha(c.A * coverage);
        });

    /// <summary>Composites <paramref name="source"/>(pixel centre) over every pixel inside <paramref name="bounds"/>.</summary>
    // The painters run at start-up, once per texture, over every pixel: they and their shapes are compiled optimised
    // at once rather than run unoptimised first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TexturePainter Paint(Rect bounds, Func<float, float, Color> source)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.X));
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Y));
        var x1 = Math.Min(Texture.Width, (int)MathF.Ceiling(bounds.XMax));
        var y1 = Math.Min(Texture.Height, (int)MathF.Ceiling(bounds.YMax));
        var px = Texture.Pixels;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var s = source(x + 0.5f, y + 0.5f);
                if (s.A <= 0) continue;
                var i = (y * Texture.Width + x) * 4;
                Blend(px, i, s);
            }
        }
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Blend(byte[] px, int i, Color s)
    {
        var sa = Math.Clamp(s.A, 0f, 1f);
        var da = px[i + 3] / 255f;
        var oa = sa + da * (1 - sa);
        if (oa <= 0)
        {
            px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 0;
            return;
        }
        px[i] = Mix(s.R, px[i], sa, da, oa);
        px[i + 1] = Mix(s.G, px[i + 1], sa, da, oa);
        px[i + 2] = Mix(s.B, px[i + 2], sa, da, oa);
        px[i + 3] = Color32.ToByte(oa);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static byte Mix(float sc, byte dc, float sa, float da, float oa) =>
            Color32.ToByte((Math.Clamp(sc, 0f, 1f) * sa + dc / 255f * da * (1 - sa)) / oa);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Evaluate(IReadOnlyList<GradientStop> stops, float t)
    {
        if (stops.Count == 0) return Color.White;
        if (t <= stops[0].Offset) return stops[0].Color;
        for (var i = 1; i < stops.Count; i++)
        {
            if (t <= stops[i].Offset)
            {
                var span = stops[i].Offset - stops[i - 1].Offset;
                return Color.Lerp(stops[i - 1].Color, stops[i].Color, span <= 0 ? 1 : (t - stops[i - 1].Offset) / span);
            }
        }
        return stops[^1].Color;
    }

    /// <summary>Signed distance from a point to a rounded rectangle (negative inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float BoxDistance(float x, float y, Rect rect, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        var c = rect.Center;
        var qx = MathF.Abs(x - c.X) - (rect.Width / 2 - radius);
        var qy = MathF.Abs(y - c.Y) - (rect.Height / 2 - radius);
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PolygonDistance(Vector2 p, IReadOnlyList<Vector2> pts)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y)
                && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
