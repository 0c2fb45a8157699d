using Platform;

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
