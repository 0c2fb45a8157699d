using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Rendering;

/// <summary>
/// Paints into a <see cref="Texture"/> on the CPU: fills, gradients, rounded rectangles, circles, outlines, lines
/// and soft shadows, anti-aliased by coverage and composited over what is there ("source over", straight alpha).
/// Coordinates are texture pixels with (0, 0) at the top-left corner; a pixel's centre is at (x + 0.5, y + 0.5).
/// Call <see cref="Done"/> when the picture is finished (it seals the texture), or <see cref="Texture.Apply"/> to
/// show it and paint more later.
/// </summary>
public sealed class TexturePainter
{
    public TexturePainter(Texture texture) => Texture = texture;

    public Texture Texture { get; }

    /// <summary>Texture pixels per drawing unit: every coordinate, size and edge is given in drawing units.</summary>
    public float Scale { get; private init; } = 1f;

    private int rowsFrom;
    private int? rowsTo;

    /// <summary>The first texture row painted (drawing outside the rows set leaves those pixels alone).</summary>
    public int RowsFrom
    {
        get => rowsFrom;
        set => rowsFrom = Math.Clamp(value, 0, Texture.Height);
    }

    /// <summary>The row after the last one painted (the texture's height by default).</summary>
    public int RowsTo
    {
        get => rowsTo ?? Texture.Height;
        set => rowsTo = Math.Clamp(value, 0, Texture.Height);
    }

    public static TexturePainter Create(int width, int height, string? name = null, Color? background = null)
    {
        var t = new Texture(width, height, name);
        if (background is { } bg) t.Fill(Color32.From(bg));
        return new TexturePainter(t);
    }

    /// <summary>
    /// A painter whose drawing is <paramref name="width"/> × <paramref name="height"/> units on a texture
    /// <paramref name="scale"/> times as large: the same picture with sharper edges, for places that show it large.
    /// </summary>
    public static TexturePainter CreateScaled(int width, int height, float scale, string? name = null)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.25f, 16f) : 1f;
        var t = new Texture(Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)), name);
        return new TexturePainter(t) { Scale = scale };
    }

    /// <summary>
    /// A sealed texture painted by <paramref name="paint"/> on a fresh painter (as <see cref="Create"/> gives) when its
    /// pixels are first asked for, the window's upload at its first draw: art made ahead that may never be shown (or
    /// only later) takes no memory until then.
    /// </summary>
    public static Texture PaintedLater(int width, int height, string? name, Color? background, Action<TexturePainter> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return Texture.Deferred(width, height, name, () =>
        {
            var painter = Create(width, height, name, background);
            paint(painter);
            return painter.Done().Pixels;
        });
    }

    /// <summary>Applies the pixels for good (the texture is sealed: drawn from then on, never painted) and returns it.</summary>
    public Texture Done()
    {
        Texture.ApplyAndSeal();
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
        // A scaled painter fills its large areas row by row: the colour of a row (or column) is worked out once.
        if (Scale != 1f && cornerRadius <= 0f && stops.Count > 0 && (angleDegrees is 90f or 270f or 0f or 180f)) return AxisGradient(rect, stops, angleDegrees);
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
        // A scaled painter covers many more pixels: rows of spans instead of a distance to every edge per pixel.
        if (Scale != 1f) return PolygonByRows(points, color);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Shape(Rect.FromMinMax(min, max), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => PolygonDistance(new Vector2(x, y), points), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => color);
    }

    // An axis-aligned gradient over a rectangle: each pixel covered by its exact overlap with the rectangle.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private TexturePainter AxisGradient(Rect rect, IReadOnlyList<GradientStop> stops, float angleDegrees)
    {
        var k = Scale;
        var vertical = angleDegrees is 90f or 270f;
        var reversed = angleDegrees is 270f or 180f;
        float left = rect.X * k, right = rect.XMax * k, bottom = rect.Y * k, top = rect.YMax * k;
        var x0 = Math.Max(0, (int)MathF.Floor(left));
        var x1 = Math.Min(Texture.Width, (int)MathF.Ceiling(right));
        var y0 = Math.Max(RowsFrom, (int)MathF.Floor(bottom));
        var y1 = Math.Min(RowsTo, (int)MathF.Ceiling(top));
        var length = vertical ? rect.Height : rect.Width;
        var px = Texture.WritablePixels;
        for (var y = y0; y < y1; y++)
        {
            var coverY = MathF.Min(top, y + 1) - MathF.Max(bottom, y);
            if (coverY <= 0) continue;
            var rowColor = vertical ? Along((y + 0.5f) / k - rect.Y) : default;
            for (var x = x0; x < x1; x++)
            {
                var cover = coverY * (MathF.Min(right, x + 1) - MathF.Max(left, x));
                if (cover <= 0) continue;
                var c = vertical ? rowColor : Along((x + 0.5f) / k - rect.X);
                Blend(px, (y * Texture.Width + x) * 4, c.WithAlpha(c.A * MathF.Min(1f, cover)));
            }
        }
        return this;

        Color Along(float distance)
        {
            var t = length <= 0 ? 0f : Math.Clamp(distance / length, 0f, 1f);
            return Evaluate(stops, reversed ? 1f - t : t);
        }
    }

    // Even-odd spans on four sub-rows of each pixel row, each pixel covered by the spans' exact overlap.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private TexturePainter PolygonByRows(IReadOnlyList<Vector2> points, Color color)
    {
        const int subRows = 4;
        var k = Scale;
        var n = points.Count;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(minX * k));
        var x1 = Math.Min(Texture.Width, (int)MathF.Ceiling(maxX * k));
        var y0 = Math.Max(RowsFrom, (int)MathF.Floor(minY * k));
        var y1 = Math.Min(RowsTo, (int)MathF.Ceiling(maxY * k));
        if (x1 <= x0 || y1 <= y0) return this;
        var coverage = new float[x1 - x0];
        var crossings = new List<float>(16);
        var px = Texture.WritablePixels;
        for (var y = y0; y < y1; y++)
        {
            Array.Clear(coverage);
            for (var s = 0; s < subRows; s++)
            {
                var sy = (y + (s + 0.5f) / subRows) / k;
                crossings.Clear();
                for (var i = 0; i < n; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % n];
                    if ((a.Y <= sy && sy < b.Y) || (b.Y <= sy && sy < a.Y)) crossings.Add((a.X + (sy - a.Y) * (b.X - a.X) / (b.Y - a.Y)) * k);
                }
                crossings.Sort();
                for (var c = 0; c + 1 < crossings.Count; c += 2)
                {
                    var from = Math.Max(crossings[c], x0);
                    var to = Math.Min(crossings[c + 1], x1);
                    for (var x = (int)MathF.Floor(from); x < to && x < x1; x++)
                    {
                        var overlap = MathF.Min(to, x + 1) - MathF.Max(from, x);
                        if (overlap > 0) coverage[x - x0] += overlap / subRows;
                    }
                }
            }
            for (var x = x0; x < x1; x++)
            {
                var cover = coverage[x - x0];
                if (cover <= 0) continue;
                Blend(px, (y * Texture.Width + x) * 4, color.WithAlpha(color.A * MathF.Min(1f, cover)));
            }
        }
        return this;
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
            // One texture pixel of anti-aliasing, whatever the scale.
            var coverage = Math.Clamp(0.5f - signedDistance(x, y) * Scale, 0f, 1f);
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
        var k = Scale;
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.X * k));
        var y0 = Math.Max(RowsFrom, (int)MathF.Floor(bounds.Y * k));
        var x1 = Math.Min(Texture.Width, (int)MathF.Ceiling(bounds.XMax * k));
        var y1 = Math.Min(RowsTo, (int)MathF.Ceiling(bounds.YMax * k));
        var px = Texture.WritablePixels;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var s = k == 1f ? source(x + 0.5f, y + 0.5f) : source((x + 0.5f) / k, (y + 0.5f) / k);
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
        if (sa >= 1f)
        {
            // Opaque over anything: the colour itself (what the general case below works out, without its arithmetic).
            px[i] = Color32.ToByte(Math.Clamp(s.R, 0f, 1f));
            px[i + 1] = Color32.ToByte(Math.Clamp(s.G, 0f, 1f));
            px[i + 2] = Color32.ToByte(Math.Clamp(s.B, 0f, 1f));
            px[i + 3] = 255;
            return;
        }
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
