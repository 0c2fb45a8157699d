using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// The game's colours by meaning. Screens never write a raw colour: they take one of these, so a change of look is
/// one edit here. Chapter themes give the map and the chapter screens their main and secondary colours.
/// </summary>
public static class UiPalette
{
    /// <summary>The page behind everything: a warm cream.</summary>
    public static readonly Color Surface = FromHex(0xF6EFE2);

    /// <summary>Panels and pop-up faces, one step above the page.</summary>
    public static readonly Color SurfaceRaised = FromHex(0xFFFCF6);

    /// <summary>A sunken well inside a panel (lists, counters).</summary>
    public static readonly Color SurfaceSunken = FromHex(0xEADFCB);

    public static readonly Color Text = FromHex(0x3A2E27);
    public static readonly Color TextMuted = FromHex(0x8A7B6E);
    public static readonly Color TextOnStrong = FromHex(0xFFFFFF);

    /// <summary>The main call to action.</summary>
    public static readonly Color Accent = FromHex(0x2FA7A0);
    public static readonly Color AccentDark = FromHex(0x1F7C77);

    public static readonly Color Positive = FromHex(0x5DB14E);
    public static readonly Color PositiveDark = FromHex(0x3F8A35);
    public static readonly Color Warning = FromHex(0xF2A93B);
    public static readonly Color Danger = FromHex(0xE8594F);
    public static readonly Color DangerDark = FromHex(0xB93E37);
    public static readonly Color RewardGold = FromHex(0xF5C043);
    public static readonly Color RewardGoldDark = FromHex(0xC98F1A);
    public static readonly Color Locked = FromHex(0xA9A39B);

    /// <summary>Secondary buttons: a light face with dark text.</summary>
    public static readonly Color Secondary = FromHex(0xE9DCC6);
    public static readonly Color SecondaryDark = FromHex(0xC9B79A);

    /// <summary>The veil behind a pop-up.</summary>
    public static readonly Color Dimmer = new(0.08f, 0.06f, 0.05f, 0.55f);

    /// <summary>Soft shadows under panels and buttons.</summary>
    public static readonly Color Shadow = new(0.16f, 0.10f, 0.05f, 0.45f);

    /// <summary>The chapter themes, in chapter order (the map repeats them).</summary>
    public static readonly IReadOnlyList<ChapterTheme> ChapterThemes =
    [
        new("meadow", FromHex(0x7CC36A), FromHex(0xE8F4D9)),
        new("seaside", FromHex(0x4BA9D8), FromHex(0xDDF0F8)),
        new("orchard", FromHex(0xF08A5D), FromHex(0xFBE7DA)),
        new("lavender", FromHex(0x9B7FD1), FromHex(0xEDE6F7)),
        new("autumn", FromHex(0xD9903B), FromHex(0xF7EBD8)),
    ];

    /// <summary>The theme of a chapter (0-based; wraps around).</summary>
    public static ChapterTheme ThemeOfChapter(int chapterIndex) =>
        ChapterThemes[((chapterIndex % ChapterThemes.Count) + ChapterThemes.Count) % ChapterThemes.Count];

    private static Color FromHex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}

/// <summary>A chapter's colours: its main colour (titles, nodes) and a light secondary one (backgrounds).</summary>
public sealed record ChapterTheme(string Id, Color Main, Color Secondary);

/// <summary>One step of the type scale: size in reference pixels of the 1080 × 1920 canvas, weight and colour.</summary>
public readonly record struct TextStyle(float Size, bool Bold, Color Color)
{
    public TextStyle WithColor(Color color) => this with { Color = color };
}

/// <summary>The type scale, on the system font (see <see cref="Fonts.Default"/>).</summary>
public static class UiType
{
    public static readonly TextStyle Title = new(84f, true, UiPalette.Text);
    public static readonly TextStyle Heading = new(62f, true, UiPalette.Text);
    public static readonly TextStyle Body = new(46f, false, UiPalette.Text);
    public static readonly TextStyle Caption = new(36f, false, UiPalette.TextMuted);
    public static readonly TextStyle Button = new(52f, true, UiPalette.TextOnStrong);
    public static readonly TextStyle Number = new(58f, true, UiPalette.Text);

    /// <summary>The system font, or its bold face for bold styles (the regular face when it has none).</summary>
    public static Font FontOf(TextStyle style) => style.Bold && Fonts.Default.BoldFace is { } bold ? bold : Fonts.Default;
}

/// <summary>
/// Shapes: three corner radii, one soft shadow, and the nine-sliced faces of panels, pop-up frames and buttons,
/// painted once on the CPU and shared.
/// </summary>
public static class UiShapes
{
    public const int RadiusSmall = 16;
    public const int RadiusMedium = 32;
    public const int RadiusLarge = 56;

    /// <summary>How far the shadow reaches out from a shape (reference pixels).</summary>
    public const int ShadowBlur = 24;

    /// <summary>How far the shadow sits below its shape.</summary>
    public static readonly Vector2 ShadowOffset = new(0, -10);

    /// <summary>How much lower the dark lip of a button shows below its face.</summary>
    public const float ButtonLip = 12f;

    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>A white rounded face with a soft highlight at the top; tint it with the image colour.</summary>
    public static Sprite Face(int radius = RadiusMedium) => Cached("face:" + radius, () =>
    {
        var size = radius * 2 + 8;
        var t = TexturePainter.Create(size, size, "ui-face-" + radius)
            .LinearGradient(new Rect(0, 0, size, size), [new GradientStop(0f, new Color(0.93f, 0.93f, 0.93f)), new GradientStop(0.55f, Color.White), new GradientStop(1f, Color.White)], 90f, radius)
            .Done();
        var b = radius + 2;
        return new Sprite(t, border: new Vector4(b, b, b, b), name: t.Name);
    });

    /// <summary>A flat white rounded shape (lips, wells, badges).</summary>
    public static Sprite Flat(int radius = RadiusMedium) => PaintedSprites.RoundedRect(radius);

    /// <summary>The soft shadow of a rounded shape of this radius.</summary>
    public static Sprite Shadow(int radius = RadiusMedium) => PaintedSprites.Shadow(radius, ShadowBlur);

    /// <summary>A white outline, for focus rings and locked slots.</summary>
    public static Sprite Outline(int radius = RadiusMedium, int thickness = 6) => PaintedSprites.RoundedOutline(radius, thickness);

    public static Sprite Circle(int radius = 48) => PaintedSprites.Circle(radius);

    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            return Cache[key] = paint();
        }
    }
}

/// <summary>Named durations and eases, so every screen moves alike.</summary>
public static class UiMotion
{
    /// <summary>A pop-up or panel growing in.</summary>
    public const float PopIn = 0.28f;
    public const float PopOut = 0.2f;

    /// <summary>A full screen sliding in or out.</summary>
    public const float Slide = 0.32f;

    public const float Fade = 0.2f;

    /// <summary>A button's press and release.</summary>
    public const float Press = 0.08f;
    public const float Release = 0.16f;

    /// <summary>A number counting to its value.</summary>
    public const float NumberRoll = 0.6f;

    /// <summary>How far a pressed button shrinks.</summary>
    public const float PressScale = 0.93f;

    public const Ease PopInEase = Ease.OutBack;
    public const Ease PopOutEase = Ease.InQuad;
    public const Ease SlideEase = Ease.OutCubic;
    public const Ease FadeEase = Ease.OutQuad;
    public const Ease NumberRollEase = Ease.OutCubic;
}
