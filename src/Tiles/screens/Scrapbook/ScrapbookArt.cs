using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// The scrapbook's painted art, each sprite made once and shared: the polaroid's paper, washi-tape corners, die-cut
/// stickers, the backpack, the reward token and its sparkles, and the tile symbols the shared icons lack (a clock, a
/// spinner, no network). Symbols come from the icon font when it is installed, otherwise from painted shapes.
/// </summary>
public static class ScrapbookArt
{
    private const int IconSize = 128;
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>The tape colours of the picture corners.</summary>
    public static readonly IReadOnlyList<Color> CornerColors =
    [
        UiPalette.Danger.WithAlpha(0.82f),
        UiPalette.Accent.WithAlpha(0.82f),
        UiPalette.RewardGold.WithAlpha(0.86f),
        new Color(0.61f, 0.50f, 0.82f, 0.82f),
        UiPalette.Positive.WithAlpha(0.82f),
    ];

    /// <summary>Sticker motifs: a glyph of the icon font, its colour and the painted fallback's shape.</summary>
    private static readonly (string Name, int Codepoint, Color Color)[] StickerMotifs =
    [
        ("heart", 0xF004, UiPalette.Danger),
        ("star", 0xF005, UiPalette.RewardGold),
        ("sun", 0xF185, UiPalette.Warning),
        ("leaf", 0xF06C, UiPalette.Positive),
        ("music", 0xF001, new Color(0.61f, 0.50f, 0.82f)),
        ("paw", 0xF1B0, UiPalette.AccentDark),
        ("camera", 0xF030, UiPalette.Text),
    ];

    public static int StickerCount => StickerMotifs.Length;

    /// <summary>A die-cut sticker: the motif in colour on a white round with a soft shadow.</summary>
    public static Sprite Sticker(int index) => Cached("sticker:" + index, () =>
    {
        var (name, codepoint, colour) = StickerMotifs[((index % StickerMotifs.Length) + StickerMotifs.Length) % StickerMotifs.Length];
        const int size = 140;
        var p = TexturePainter.Create(size, size, "scrapbook-sticker-" + name);
        p.Circle(new Vector2(size / 2f, size / 2f + 4), 62, UiPalette.Shadow.WithAlpha(0.35f));
        p.Circle(new Vector2(size / 2f, size / 2f), 62, Color.White);
        var mask = GlyphMask(codepoint, 88) ?? PaintedMask(name, 88);
        p.Paint(new Rect(26, 26, 88, 88), (x, y) =>
        {
            var a = mask[Math.Clamp((int)y - 26, 0, 87) * 88 + Math.Clamp((int)x - 26, 0, 87)];
            return colour.WithAlpha(a);
        });
        var t = p.Done();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>A strip of washi tape with torn ends; tint it with the image colour.</summary>
    public static Sprite Tape() => Cached("tape", () =>
    {
        const int w = 128, h = 48;
        var p = TexturePainter.Create(w, h, "scrapbook-tape");
        p.Paint(new Rect(0, 0, w, h), (x, y) =>
        {
            // Zig-zag ends, faint stripes across.
            var tooth = 6f - MathF.Abs(((y / 6f) % 2f) - 1f) * 6f;
            if (x < tooth || x > w - 1 - tooth) return Color.Clear;
            var stripe = ((int)(x / 10f) % 2 == 0) ? 1f : 0.9f;
            return new Color(stripe, stripe, stripe, 1f);
        });
        var t = p.Done();
        return new Sprite(t, border: new Vector4(12, 0, 12, 0), name: t.Name);
    });

    /// <summary>The white paper of the polaroid, with a faint warm grain towards its edges.</summary>
    public static Sprite PolaroidPaper() => Cached("paper", () =>
    {
        const int size = 96;
        var t = TexturePainter.Create(size, size, "scrapbook-paper")
            .LinearGradient(new Rect(0, 0, size, size), [new GradientStop(0f, new Color(0.97f, 0.96f, 0.93f)), new GradientStop(0.5f, Color.White), new GradientStop(1f, new Color(0.96f, 0.94f, 0.90f))], 90f, 10f)
            .Done();
        return new Sprite(t, border: new Vector4(14, 14, 14, 14), name: t.Name);
    });

    /// <summary>The backpack that holds a picture's reward: body, flap, pocket and straps.</summary>
    public static Sprite Backpack() => Cached("backpack", () =>
    {
        const int size = 160;
        var p = TexturePainter.Create(size, size, "scrapbook-backpack");
        var body = UiPalette.Warning;
        var dark = UiPalette.RewardGoldDark;
        p.RoundedRectOutline(new Rect(50, 8, 60, 34), 14, 9, dark); // the handle
        p.RoundedRect(new Rect(22, 30, 116, 124), 30, dark);
        p.RoundedRect(new Rect(26, 30, 108, 116), 28, body);
        p.RoundedRect(new Rect(26, 30, 108, 50), 26, UiPalette.Danger); // the flap
        p.Circle(new Vector2(80, 76), 9, UiPalette.RewardGold);
        p.RoundedRect(new Rect(46, 96, 68, 40), 12, dark.WithAlpha(0.55f)); // the pocket
        p.Line(new Vector2(58, 112), new Vector2(102, 112), 4, UiPalette.SurfaceRaised.WithAlpha(0.7f));
        var t = p.Done();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>The reward token: a gold coin with a star.</summary>
    public static Sprite Token() => Cached("token", () =>
    {
        const int size = 96;
        var p = TexturePainter.Create(size, size, "scrapbook-token");
        p.Circle(new Vector2(48, 48), 46, UiPalette.RewardGoldDark);
        p.RadialGradient(new Vector2(42, 40), 42, new Color(1f, 0.93f, 0.55f), UiPalette.RewardGold);
        p.Polygon(UiIcons.StarPoints(48, 50, 28, 12), Color.White);
        var t = p.Done();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>A soft white glow around a rounded rectangle (nine-sliced; tint it).</summary>
    public static Sprite Glow() => Cached("glow", () =>
    {
        const int radius = 40, blur = 48, size = (radius + blur) * 2 + 4;
        var t = TexturePainter.Create(size, size, "scrapbook-glow")
            .SoftShadow(new Rect(blur, blur, size - 2 * blur, size - 2 * blur), radius, blur, Color.White)
            .Done();
        const int b = radius + blur + 1;
        return new Sprite(t, border: new Vector4(b, b, b, b), name: t.Name);
    });

    /// <summary>A soft round spark for trails and bursts.</summary>
    public static Sprite Spark() => Cached("spark", () =>
    {
        const int size = 32;
        var t = TexturePainter.Create(size, size, "scrapbook-spark")
            .RadialGradient(new Vector2(16, 16), 16, Color.White, Color.White.WithAlpha(0f))
            .Done();
        return new Sprite(t, name: t.Name);
    });

    /// <summary>A soft diagonal band of light for the completion glare.</summary>
    public static Sprite GlareBand() => Cached("glare", () =>
    {
        const int w = 64, h = 8;
        var t = TexturePainter.Create(w, h, "scrapbook-glare")
            .Paint(new Rect(0, 0, w, h), (x, _) =>
            {
                var d = MathF.Abs(x - w / 2f) / (w / 2f);
                return Color.White.WithAlpha(MathF.Max(0f, 1f - d * d) * 0.85f);
            })
            .Done();
        return new Sprite(t, name: t.Name);
    });

    public static Sprite Clock() => Symbol("clock", 0xF017);

    public static Sprite Spinner() => Symbol("spinner", 0xF110);

    public static Sprite NoNetwork() => Symbol("no-network", 0xF1EB, slash: true);

    /// <summary>A white symbol (tint it): the icon font's glyph, else painted; <paramref name="slash"/> strikes it through.</summary>
    private static Sprite Symbol(string name, int codepoint, bool slash = false) => Cached("symbol:" + name, () =>
    {
        var mask = GlyphMask(codepoint, IconSize) ?? PaintedMask(name, IconSize);
        var p = TexturePainter.Create(IconSize, IconSize, "scrapbook-" + name);
        p.Paint(new Rect(0, 0, IconSize, IconSize), (x, y) => Color.White.WithAlpha(mask[(int)y * IconSize + (int)x]));
        if (slash) p.Line(new Vector2(18, 18), new Vector2(110, 110), 14, Color.White);
        var t = p.Done();
        return new Sprite(t, name: t.Name);
    });

    private static float[]? GlyphMask(int codepoint, int size)
    {
        try
        {
            var contours = TileArt.Outlines(TileArt.FontAwesomeFont)?.Contours(codepoint);
            return contours is { Count: > 0 } ? PolygonRasterizer.FitAndFill(contours, size, size * 0.08f) : null;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The icon font failed for the scrapbook's " + codepoint.ToString("X", System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
    }

    /// <summary>The painted stand-in of a motif when the icon font is missing: a recognisable silhouette from simple shapes.</summary>
    private static float[] PaintedMask(string name, int size)
    {
        var p = TexturePainter.Create(size, size, "mask-" + name);
        var w = Color.White;
        var c = size / 2f;
        var s = size / 128f;
        switch (name)
        {
            case "heart":
                p.Circle(new Vector2(44 * s, 48 * s), 26 * s, w).Circle(new Vector2(84 * s, 48 * s), 26 * s, w)
                    .Polygon([new Vector2(20 * s, 58 * s), new Vector2(108 * s, 58 * s), new Vector2(64 * s, 110 * s)], w);
                break;
            case "clock":
                p.CircleOutline(new Vector2(c, c), 52 * s, 12 * s, w).Line(new Vector2(c, c), new Vector2(c, 32 * s), 10 * s, w).Line(new Vector2(c, c), new Vector2(88 * s, c), 10 * s, w);
                break;
            case "spinner":
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    p.Circle(new Vector2(c + MathF.Cos(a) * 44 * s, c + MathF.Sin(a) * 44 * s), (6 + i) * s, w);
                }
                break;
            case "no-network":
                // Two arcs over a dot, inside an upward wedge.
                p.Paint(new Rect(0, 0, size, size), (x, y) =>
                {
                    var dx = x - c;
                    var dy = 100 * s - y;
                    if (dy <= 0 || MathF.Abs(dx) > dy * 1.1f) return Color.Clear;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    return MathF.Abs(d - 70 * s) < 7 * s || MathF.Abs(d - 44 * s) < 7 * s ? w : Color.Clear;
                }).Circle(new Vector2(c, 100 * s), 12 * s, w);
                break;
            default:
                p.Polygon(UiIcons.StarPoints(c, c, 56 * s, 24 * s), w);
                break;
        }
        var texture = p.Done();
        var mask = new float[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++) mask[y * size + x] = texture.GetPixel(x, y).A / 255f;
        return mask;
    }

    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            return Cache[key] = paint();
        }
    }
}
