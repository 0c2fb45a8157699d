using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The journal's painted pieces: ribbons from a category's gradient, glows from its colours.</summary>
public static class JournalArt
{
    private static readonly Dictionary<string, Sprite> Ribbons = new(StringComparer.Ordinal);

    static JournalArt() => StaticState.Register(Ribbons.Clear);

    /// <summary>A horizontal strip of the gradient (keys by time; one colour when there is one key; the accent without keys).</summary>
    public static Sprite Ribbon(IReadOnlyList<GradientKey> keys)
    {
        var id = string.Join(";", keys.Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Time}:{k.Color.ToHex()}")));
        if (Ribbons.TryGetValue(id, out var known)) return known;
        const int width = 128;
        var texture = new Texture(width, 1, "journal-ribbon");
        var sorted = keys.OrderBy(k => k.Time).ToList();
        for (var x = 0; x < width; x++)
        {
            var c = Evaluate(sorted, x / (float)(width - 1));
            texture.SetPixel(x, 0, new Color32(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), 255));
        }
        texture.Apply();
        return Ribbons[id] = new Sprite(texture, name: "journal-ribbon");
    }

    /// <summary>A vertical glow of <paramref name="color"/>, strongest at the top when <paramref name="topDown"/>, fading to clear.</summary>
    public static Sprite Glow(Color color, bool topDown)
    {
        var id = "glow:" + color.ToHex() + (topDown ? "v" : "^");
        if (Ribbons.TryGetValue(id, out var known)) return known;
        const int height = 64;
        var painter = TexturePainter.Create(4, height, "journal-glow", Color.Clear);
        var strong = color.WithAlpha(0.85f);
        var clear = color.WithAlpha(0f);
        painter.LinearGradient(new Rect(0, 0, 4, height), topDown ? strong : clear, topDown ? clear : strong);
        var texture = painter.Texture;
        texture.Apply();
        return Ribbons[id] = new Sprite(texture, name: "journal-glow");
    }

    public static Color Evaluate(IReadOnlyList<GradientKey> sorted, float t)
    {
        if (sorted.Count == 0) return UiPalette.Accent;
        if (t <= sorted[0].Time) return sorted[0].Color;
        for (var i = 1; i < sorted.Count; i++)
        {
            if (t > sorted[i].Time) continue;
            var span = sorted[i].Time - sorted[i - 1].Time;
            return Color.Lerp(sorted[i - 1].Color, sorted[i].Color, span <= 0f ? 1f : (t - sorted[i - 1].Time) / span);
        }
        return sorted[^1].Color;
    }

    /// <summary>A round icon button in the secondary look (the screens' back button).</summary>
    public static Button RoundButton(Transform parent, string name, UiIcon icon, Action onClick, float size = 130f)
    {
        var button = UiKit.Button(parent, name, string.Empty, UiButtonKind.Secondary, onClick);
        button.Rect().SizeDelta = new Vector2(size, size);
        var face = ((Image)button.TargetGraphic!).Transform;
        var glyph = UiIcons.Create(face, icon, UiPalette.AccentDark, size * 0.5f);
        glyph.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        glyph.RaycastTarget = false;
        return button;
    }
}
