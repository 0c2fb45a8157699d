using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// A season's own announcement, as its main bundle describes it ("dc_popup_template" of "DailyChallengeAsset.json"):
/// its name, the panel's size and colour, the season's banner across the top (a PNG of the bundle) and its height, and
/// the colours of the title and the text. The game builds the screen from it (<see cref="DcPopupTemplates.FromSeason"/>).
/// </summary>
public sealed record DcSeasonPopupTemplate(string Name, Vector2 Size, Color PanelColor, Sprite Art, float ArtHeight, Color TitleColor, Color TextColor)
{
    public const int MinWidth = 600, MaxWidth = 1000, MinHeight = 800, MaxHeight = 1600, MinArtHeight = 120;

    /// <summary>What the panel keeps below the banner: the title, the text, the button's slot and the margins.</summary>
    public const int RoomBelowArt = 680;

    /// <summary>
    /// The template an entry describes, with its art; none (logged) when a size lies outside its limits, the banner
    /// leaves the rest no room, the name is not a plain one of [A-Za-z0-9_-] or the art is missing. Colours that do
    /// not read take the shared look's.
    /// </summary>
    public static DcSeasonPopupTemplate? Read(DailyChallengeBundleFormat.PopupTemplateEntry entry, Texture? art, string bundleName)
    {
        string? problem = null;
        if (entry.Name is not { } name || !IsPlainName(name)) problem = "its name is not a plain name of [A-Za-z0-9_-]";
        else if (entry.Width is < MinWidth or > MaxWidth || entry.Height is < MinHeight or > MaxHeight)
            problem = $"its panel is not {MinWidth} to {MaxWidth} wide and {MinHeight} to {MaxHeight} high";
        else if (entry.ArtHeight < MinArtHeight || entry.ArtHeight > entry.Height - RoomBelowArt)
            problem = $"its banner is not {MinArtHeight} high at least and {RoomBelowArt} less than the panel at most";
        else if (art is null) problem = "its banner \"" + entry.Art + "\" is not in the bundle";
        if (problem is not null)
        {
            Log.InvalidData("The pop-up template of season bundle " + bundleName + " is not used: " + problem + "; the season's colours paint the game's own");
            return null;
        }
        return new DcSeasonPopupTemplate(entry.Name!, new Vector2(entry.Width, entry.Height), ColorOr(entry.PanelColor, UiPalette.SurfaceRaised),
            new Sprite(art!, name: art!.Name), entry.ArtHeight, ColorOr(entry.TitleColor, UiPalette.Text), ColorOr(entry.TextColor, UiPalette.Text));
    }

    private static Color ColorOr(string? hex, Color fallback) => Color.TryParseHex(hex, out var color) ? color : fallback;

    /// <summary>
    /// Whether <paramref name="name"/> is 1 to 64 of [A-Za-z0-9_-], a line break at its very end let through as the end
    /// of a line (what the pattern ^[A-Za-z0-9_-]{1,64}$ takes). Checked by hand: the scrapbook's way into a season
    /// then loads no regular-expression engine.
    /// </summary>
    internal static bool IsPlainName(string name)
    {
        var text = name.AsSpan();
        if (text.EndsWith("\n")) text = text[..^1];
        if (text.Length is < 1 or > 64) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-')) return false;
        }
        return true;
    }
}
