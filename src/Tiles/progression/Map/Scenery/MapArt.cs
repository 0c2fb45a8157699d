using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>Drawing helpers of the map pieces: quads, roads, discs and numbers in map units, through the camera.</summary>
internal static class MapArt
{
    /// <summary>Draw orders of the map's layers, bottom to top.</summary>
    public const int OrderBand = -300, OrderBandSecondary = -290, OrderGround = -250, OrderRoad = -200, OrderDecoration = -150, OrderNode = -100, OrderNodeTop = -90;

    private static Sprite? circle, round8, round12, round20, round24, shadow;

    // The painted shapes are cached by name in the painter; keeping them here spares a name per draw.
    public static Sprite Circle => circle ??= PaintedSprites.Circle(64);

    public static Sprite Shadow => shadow ??= PaintedSprites.Shadow(12, 8);

    public static Sprite Rounded(int radius) => radius switch
    {
        <= 8 => round8 ??= UiShapes.Flat(8),
        <= 12 => round12 ??= UiShapes.Flat(12),
        <= 20 => round20 ??= UiShapes.Flat(20),
        _ => round24 ??= UiShapes.Flat(24),
    };

    public static DrawState State(Renderer owner, int order) => new(DrawState.Key(0, 0, order), owner);

    public static void Quad(RenderContext c, Texture texture, Vector2 centre, Vector2 size, Color32 color, in DrawState state, Vector2? uvMin = null, Vector2? uvMax = null)
    {
        var h = size / 2f;
        c.DrawList.AddQuad(texture,
            c.ToScreen(new Vector3(centre.X - h.X, centre.Y - h.Y, 0)),
            c.ToScreen(new Vector3(centre.X - h.X, centre.Y + h.Y, 0)),
            c.ToScreen(new Vector3(centre.X + h.X, centre.Y + h.Y, 0)),
            c.ToScreen(new Vector3(centre.X + h.X, centre.Y - h.Y, 0)),
            uvMin ?? Vector2.Zero, uvMax ?? Vector2.One, color, state);
    }

    public static void Sprite(RenderContext c, Sprite sprite, Vector2 centre, Vector2 size, Color32 color, in DrawState state) =>
        Quad(c, sprite.Texture, centre, size, color, state, sprite.UvMin, sprite.UvMax);

    public static void Disc(RenderContext c, Vector2 centre, float radius, Color32 color, in DrawState state) =>
        Sprite(c, Circle, centre, new Vector2(radius * 2f), color, state);

    /// <summary>An ellipse of the given width and height.</summary>
    public static void Oval(RenderContext c, Vector2 centre, Vector2 size, Color32 color, in DrawState state) =>
        Sprite(c, Circle, centre, size, color, state);

    /// <summary>A flat triangle in map units.</summary>
    public static void Triangle(RenderContext c, Vector2 a, Vector2 b, Vector2 d, Color32 color, in DrawState state)
    {
        ReadOnlySpan<DrawVertex> tri =
        [
            new(c.ToScreen(new Vector3(a, 0)), Vector2.Zero, color),
            new(c.ToScreen(new Vector3(b, 0)), Vector2.Zero, color),
            new(c.ToScreen(new Vector3(d, 0)), Vector2.Zero, color),
        ];
        c.DrawList.AddTriangles(Texture.White, tri, state);
    }

    /// <summary>A flat four-cornered shape (a trapezoid, a slanted band), corners in order round it.</summary>
    public static void Shape(RenderContext c, Vector2 a, Vector2 b, Vector2 d, Vector2 e, Color32 color, in DrawState state) =>
        c.DrawList.AddQuad(Texture.White, c.ToScreen(new Vector3(a, 0)), c.ToScreen(new Vector3(b, 0)), c.ToScreen(new Vector3(d, 0)),
            c.ToScreen(new Vector3(e, 0)), Vector2.Zero, Vector2.One, color, state);

    /// <summary>A sprite turned by <paramref name="degrees"/> about its centre.</summary>
    public static void TurnedSprite(RenderContext c, Sprite sprite, Vector2 centre, Vector2 size, float degrees, Color32 color, in DrawState state)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var hx = new Vector2(cos, sin) * (size.X / 2f);
        var hy = new Vector2(-sin, cos) * (size.Y / 2f);
        c.DrawList.AddQuad(sprite.Texture,
            c.ToScreen(new Vector3(centre - hx - hy, 0)), c.ToScreen(new Vector3(centre - hx + hy, 0)),
            c.ToScreen(new Vector3(centre + hx + hy, 0)), c.ToScreen(new Vector3(centre + hx - hy, 0)),
            sprite.UvMin, sprite.UvMax, color, state);
    }

    /// <summary>Below this a line counts as empty, above one minus it as full.</summary>
    public const float FillEpsilon = 1e-5f;

    private static readonly string[] Numbers = new string[10_000];

    /// <summary>A level's number as text, made once per number (the nodes redraw them every frame).</summary>
    public static string Number(int n) =>
        n >= 0 && n < Numbers.Length ? Numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static float Length(IReadOnlyList<Vector2> points)
    {
        var total = 0f;
        for (var i = 0; i + 1 < points.Count; i++) total += Vector2.Distance(points[i], points[i + 1]);
        return total;
    }

    /// <summary>A thick polyline with round joints; only the part between the fractions <paramref name="from"/> and <paramref name="to"/> of its length.</summary>
    public static void Road(RenderContext c, IReadOnlyList<Vector2> points, Vector2 offset, float width, Color32 color, in DrawState state, float from = 0f, float to = 1f)
    {
        var h = width / 2f;
        var whole = from <= 0f && to >= 1f;
        var total = whole ? 0f : Length(points);
        var lo = from * total;
        var hi = to * total;
        var walked = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i] + offset;
            var b = points[i + 1] + offset;
            var d = b - a;
            var len = d.Length();
            if (len < 1e-3f) continue;
            if (!whole)
            {
                var s0 = walked;
                walked += len;
                if (walked <= lo || s0 >= hi) continue;
                var na = Vector2.Lerp(a, b, Math.Clamp((lo - s0) / len, 0f, 1f));
                var nb = Vector2.Lerp(a, b, Math.Clamp((hi - s0) / len, 0f, 1f));
                a = na;
                b = nb;
                Disc(c, a, h, color, state);
                Disc(c, b, h, color, state);
            }
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            c.DrawList.AddQuad(Texture.White, c.ToScreen(new Vector3(a - n, 0)), c.ToScreen(new Vector3(a + n, 0)),
                c.ToScreen(new Vector3(b + n, 0)), c.ToScreen(new Vector3(b - n, 0)), Vector2.Zero, Vector2.One, color, state);
        }
        if (whole)
            for (var i = 0; i < points.Count; i++) Disc(c, points[i] + offset, h, color, state);
    }

    /// <summary>Dots along a polyline, about <paramref name="spacing"/> apart; only those between the fractions <paramref name="from"/> and <paramref name="to"/> of its length.</summary>
    public static void Dots(RenderContext c, IReadOnlyList<Vector2> points, Vector2 offset, float radius, float spacing, Color32 color, in DrawState state, float from = 0f, float to = 1f)
    {
        var whole = from <= 0f && to >= 1f;
        var total = whole ? 0f : Length(points);
        var carry = spacing / 2f;
        var walked = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var len = Vector2.Distance(a, b);
            while (carry <= len)
            {
                var at = walked + carry;
                if (whole || (at >= from * total && at <= to * total))
                    Disc(c, Vector2.Lerp(a, b, carry / len) + offset, radius, color, state);
                carry += spacing;
            }
            carry -= len;
            walked += len;
        }
    }

    /// <summary>A centred run of digits or short text, <paramref name="size"/> map units tall.</summary>
    public static void Text(RenderContext c, DrawGlyph[] buffer, string text, Vector2 centre, float size, Color32 color, bool bold, in DrawState state)
    {
        var font = bold && Fonts.Default.BoldFace is { } b ? b : Fonts.Default;
        var ppu = c.Camera.PixelsPerUnit;
        var px = size * ppu;
        var width = font.Measure(text, px);
        var top = c.ToScreen(new Vector3(centre, 0));
        var x = top.X - width / 2f;
        // Digits stand on the baseline and reach about 0.72 em: centre them on that height.
        var y = top.Y + (font.Ascent - 0.36f) * px;
        var n = Math.Min(text.Length, buffer.Length);
        for (var i = 0; i < n; i++)
        {
            buffer[i] = new DrawGlyph { Codepoint = text[i], Position = new Vector2(x, y), Size = px, Color = color, Bold = bold };
            x += font.Advance(text[i]) * px;
        }
        c.DrawList.AddText(font, buffer.AsSpan(0, n), text, state);
    }

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Grey(Color c, float amount)
    {
        var l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return Mix(c, new Color(l, l, l, c.A), amount);
    }
}
