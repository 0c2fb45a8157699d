using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Icons as white sprites (tint them with the image colour), each made once and cached: drawn from a glyph of an
/// installed icon font when <see cref="GlyphSource"/> gives one, otherwise painted from simple shapes, so a missing
/// font never leaves a hole.
/// </summary>
public static class UiIcons
{
    private const int Size = 128;
    private static readonly Dictionary<UiIcon, Sprite> Cache = new();

    /// <summary>Makes an icon sprite from an icon font (null when the font or the glyph is missing); the installed icon fonts by default.</summary>
    public static Func<UiIcon, int, Sprite?>? GlyphSource { get; set; } = FromIconFont;

    /// <summary>The glyph of each icon in the Font Awesome icon font.</summary>
    public static int CodepointOf(UiIcon icon) => icon switch
    {
        UiIcon.Close => 0xF00D,
        UiIcon.Check => 0xF00C,
        UiIcon.Play => 0xF04B,
        UiIcon.Back => 0xF053,
        UiIcon.Lock => 0xF023,
        UiIcon.Star => 0xF005,
        UiIcon.Settings => 0xF013,
        UiIcon.Undo => 0xF0E2,
        UiIcon.Shuffle => 0xF074,
        UiIcon.Home => 0xF015,
        UiIcon.Replay => 0xF01E,
        UiIcon.Gift => 0xF06B,
        UiIcon.Magic => 0xF0D0,
        UiIcon.Video => 0xF03D,
        UiIcon.Pointer => 0xF0A6,
        _ => 0xF129,
    };

    /// <summary>The icon drawn from its glyph of the installed Font Awesome font; null when the font or glyph is missing.</summary>
    public static Sprite? FromIconFont(UiIcon icon, int size)
    {
        var contours = TileArt.Outlines(TileArt.FontAwesomeFont)?.Contours(CodepointOf(icon));
        if (contours is not { Count: > 0 }) return null;
        var mask = PolygonRasterizer.FitAndFill(contours, size, size * 0.08f);
        var t = TexturePainter.Create(size, size, "icon-" + icon.ToString().ToLowerInvariant());
        t.Paint(new Rect(0, 0, size, size), (x, y) => Color.White.WithAlpha(mask[(int)y * size + (int)x]));
        var texture = t.Done();
        return new Sprite(texture, name: texture.Name);
    }

    /// <summary>An image showing the icon under <paramref name="parent"/>, sized <paramref name="size"/> reference pixels.</summary>
    public static Image Create(Transform parent, UiIcon icon, Color color, float size)
    {
        var image = Ui.Image("Icon" + icon, parent, color, SpriteOf(icon));
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.Rect().SizeDelta = new Vector2(size, size);
        return image;
    }

    public static Sprite SpriteOf(UiIcon icon)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(icon, out var cached)) return cached;
            Sprite? sprite = null;
            try
            {
                sprite = GlyphSource?.Invoke(icon, Size);
            }
            catch (Exception e)
            {
                Log.Exception(e, "The icon font failed for " + icon);
            }
            return Cache[icon] = sprite ?? Painted(icon);
        }
    }

    /// <summary>The painted form of an icon: shapes on a transparent square.</summary>
    public static Sprite Painted(UiIcon icon)
    {
        var p = TexturePainter.Create(Size, Size, "icon-" + icon.ToString().ToLowerInvariant());
        var w = Color.White;
        const float c = Size / 2f;
        switch (icon)
        {
            case UiIcon.Close:
                p.Line(new Vector2(30, 30), new Vector2(98, 98), 18, w).Line(new Vector2(30, 98), new Vector2(98, 30), 18, w);
                break;
            case UiIcon.Check:
                p.Line(new Vector2(22, 62), new Vector2(52, 92), 18, w).Line(new Vector2(52, 92), new Vector2(106, 36), 18, w);
                break;
            case UiIcon.Play:
                p.Polygon([new Vector2(38, 20), new Vector2(108, 64), new Vector2(38, 108)], w);
                break;
            case UiIcon.Back:
                p.Polygon([new Vector2(18, 64), new Vector2(62, 20), new Vector2(62, 108)], w).FillRect(new Rect(56, 52, 54, 24), w);
                break;
            case UiIcon.Lock:
                p.CircleOutline(new Vector2(c, 48), 26, 12, w).RoundedRect(new Rect(24, 52, 80, 62), 12, w);
                break;
            case UiIcon.Star:
                p.Polygon(StarPoints(c, c, 58, 24), w);
                break;
            case UiIcon.Settings:
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Line(new Vector2(c, c) + dir * 30, new Vector2(c, c) + dir * 58, 20, w);
                }
                p.Circle(new Vector2(c, c), 42, w);
                break;
            case UiIcon.Undo:
                p.CircleOutline(new Vector2(c, c + 6), 40, 14, w).Polygon([new Vector2(14, 58), new Vector2(52, 58), new Vector2(33, 94)], w);
                break;
            case UiIcon.Shuffle:
                p.Line(new Vector2(16, 36), new Vector2(96, 92), 14, w).Line(new Vector2(16, 92), new Vector2(96, 36), 14, w)
                    .Polygon([new Vector2(92, 18), new Vector2(116, 38), new Vector2(88, 50)], w).Polygon([new Vector2(92, 110), new Vector2(116, 90), new Vector2(88, 78)], w);
                break;
            case UiIcon.Magic:
                p.Line(new Vector2(20, 108), new Vector2(80, 48), 16, w).Polygon(StarPoints(92, 36, 30, 12), w);
                break;
            case UiIcon.Video:
                p.RoundedRect(new Rect(10, 34, 78, 60), 10, w).Polygon([new Vector2(84, 64), new Vector2(118, 40), new Vector2(118, 88)], w);
                break;
            case UiIcon.Home:
                p.Polygon([new Vector2(c, 12), new Vector2(118, 62), new Vector2(10, 62)], w).FillRect(new Rect(26, 58, 76, 56), w);
                break;
            case UiIcon.Replay:
                p.CircleOutline(new Vector2(c, c + 4), 42, 14, w).Polygon([new Vector2(76, 58), new Vector2(116, 58), new Vector2(96, 92)], w);
                break;
            case UiIcon.Gift:
                p.RoundedRect(new Rect(16, 52, 96, 62), 8, w).RoundedRect(new Rect(10, 34, 108, 22), 6, w).Circle(new Vector2(46, 24), 14, w).Circle(new Vector2(82, 24), 14, w);
                break;
            case UiIcon.Pointer:
                // A hand pointing up: the finger, the palm and the thumb.
                p.RoundedRect(new Rect(50, 6, 26, 70), 13, w).RoundedRect(new Rect(30, 56, 70, 64), 20, w)
                    .RoundedRect(new Rect(16, 58, 22, 36), 11, w);
                break;
            default:
                p.CircleOutline(new Vector2(c, c), 54, 12, w).FillRect(new Rect(56, 52, 16, 48), w).Circle(new Vector2(c, 36), 10, w);
                break;
        }
        var t = p.Done();
        return new Sprite(t, name: t.Name);
    }

    /// <summary>The ten corners of a five-pointed star centred on (cx, cy), its first point up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }
}
