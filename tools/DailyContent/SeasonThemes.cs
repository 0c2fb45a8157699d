using System.Numerics;
using Platform;
using Tiles;

namespace DailyContent;

/// <summary>What a theme's pictures are made of.</summary>
public enum Motif
{
    Flowers,
    Waves,
    Trees,
    Snow,
    Stars,
    Lanterns,
    Candy,
    Peaks,
    Houses,
    Fish,
    Cactus,
    Balloons,
}

/// <summary>One season theme: its key, name, colours, motif and the icon glyphs of its games.</summary>
public sealed record SeasonTheme(string Key, string Name, string Subtitle, Motif Motif, Color SkyTop, Color SkyBottom, Color Far, Color Near, Color Accent, Color Light)
{
    public string MainBundle => "dc_" + Key;

    public string IconsBundle => "dc_icons_" + Key;

    public string TitleKey => "DC_SEASON_" + Key.ToUpperInvariant() + "_TITLE";

    public string SubtitleKey => "DC_SEASON_" + Key.ToUpperInvariant() + "_SUBTITLE";

    public string MessageKey => "DC_SEASON_" + Key.ToUpperInvariant() + "_MESSAGE";
}

/// <summary>The twelve themes the seasons rotate through, one a 28-day season.</summary>
public static class SeasonThemes
{
    private static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    public static readonly IReadOnlyList<SeasonTheme> All =
    [
        new("winter_village", "Winter Village", "Snowy roofs and warm windows", Motif.Houses, C("#5B7FD6"), C("#D9E6FF"), C("#A9C2EE"), C("#F4F8FF"), C("#E2504C"), C("#FFF3C4")),
        new("frosty_peaks", "Frosty Peaks", "Climb above the clouds", Motif.Peaks, C("#3E6FB8"), C("#BFE3FF"), C("#8DB6E2"), C("#E9F4FF"), C("#6C5CE7"), C("#FFFFFF")),
        new("candy_land", "Candy Land", "Sweet treats at every turn", Motif.Candy, C("#FF8FC8"), C("#FFE3F1"), C("#FFB3D9"), C("#FFD1E8"), C("#7A4DD8"), C("#FFF6A8")),
        new("spring_blossom", "Spring Blossom", "Petals on the breeze", Motif.Flowers, C("#67B8F0"), C("#E4F6FF"), C("#9ED58B"), C("#6FBF5A"), C("#FF7BAC"), C("#FFF2B0")),
        new("balloon_fair", "Balloon Fair", "Up, up and away", Motif.Balloons, C("#4FA3F7"), C("#CFEBFF"), C("#A5D8A0"), C("#7CC36E"), C("#FF6B4A"), C("#FFE066")),
        new("coral_reef", "Coral Reef", "Deep blue wonders", Motif.Fish, C("#0B6FA4"), C("#5CC8E8"), C("#1A8FBF"), C("#F2C48D"), C("#FF7F50"), C("#B8F3FF")),
        new("summer_beach", "Summer Beach", "Sun, sand and waves", Motif.Waves, C("#2F9BEA"), C("#BDE9FF"), C("#28A6C9"), C("#F6DC9C"), C("#FF5E7A"), C("#FFE27A")),
        new("desert_oasis", "Desert Oasis", "Palms by the water", Motif.Cactus, C("#F29A4A"), C("#FFE2A8"), C("#E7B46A"), C("#D98F45"), C("#3FA34D"), C("#FFF1C9")),
        new("autumn_forest", "Autumn Forest", "Leaves of red and gold", Motif.Trees, C("#F0A35E"), C("#FFE6C2"), C("#D9893B"), C("#A3582B"), C("#C73E3A"), C("#FFF0B3")),
        new("lantern_night", "Lantern Night", "Lights over the river", Motif.Lanterns, C("#1E2250"), C("#5A3F8C"), C("#2E2B63"), C("#1A1840"), C("#FF9E3D"), C("#FFE08A")),
        new("starry_sky", "Starry Sky", "Wish upon a star", Motif.Stars, C("#0E1440"), C("#3A3F8F"), C("#24296B"), C("#151A4D"), C("#FFD84D"), C("#FFFFFF")),
        new("snowfall", "Snowfall", "Quiet flakes drifting down", Motif.Snow, C("#7A95C9"), C("#E6EEFA"), C("#C3D3EE"), C("#F7FAFF"), C("#3F7FD9"), C("#FFFFFF")),
    ];

    /// <summary>
    /// Every glyph the icon sets draw from: the default set, then the seasonal one without its bell and tree, which
    /// look too much like the default bell and pine to share a board with them.
    /// </summary>
    public static IReadOnlyList<TileIconGlyph> GlyphPool =>
        [.. TileArt.DefaultSet, .. TileArt.SeasonalSet.Where(g => g.Name is not ("bell" or "tree"))];

    public const int IconsPerSet = 12;

    /// <summary>Twelve distinct glyphs a theme (the step is prime to the pool's size), a different selection for each.</summary>
    public static IReadOnlyList<TileIconGlyph> Icons(int themeIndex)
    {
        var pool = GlyphPool;
        return Enumerable.Range(0, IconsPerSet).Select(k => pool[(themeIndex * 11 + 5 * k) % pool.Count]).ToList();
    }

    /// <summary>A stable 32-bit seed of a text (FNV-1a), so a picture's look follows from its key alone.</summary>
    public static int Seed(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return (int)(hash & 0x7FFFFFFF);
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
