using System.Numerics;
using Harborlin;
using LevelGenerator;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Tiles;

namespace DailyContent;

/// <summary>One category look: its bundle, title, colours and the chapter themes it collects (none for the fallback).</summary>
public sealed record CategoryLook(int Id, string BundleId, string? TitleKey, string Title, string[] Themes, Color Top, Color Bottom, Color Background, Color Ribbon, bool PeerOnly);

/// <summary>
/// The journal's category set over the built-in chapter themes: a five-theme category, a one-theme category, one theme
/// in two categories and one in none; each category's look in its own bundle, one of them only on the peer, and the
/// built-in fallback look the journal shows while a bundle is missing.
/// </summary>
public static class Categories
{
    public const string FallbackBundle = "category_fallback";

    private static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    public static readonly IReadOnlyList<CategoryLook> Looks =
    [
        new(1, "category_great_outdoors", "JOURNAL_CATEGORY_GREAT_OUTDOORS", "Great Outdoors", ["meadow", "orchard", "canyon", "glacier", "seaside"],
            C("#7CC8F2"), C("#5FAE4E"), C("#EAF6E4"), C("#3F8F3A"), PeerOnly: false),
        new(2, "category_harbour_life", "JOURNAL_CATEGORY_HARBOUR_LIFE", "Harbour Life", ["harbour"],
            C("#4A90C8"), C("#23507A"), C("#E3EEF7"), C("#2D6FA3"), PeerOnly: false),
        new(3, "category_evening_lights", "JOURNAL_CATEGORY_EVENING_LIGHTS", "Evening Lights", ["lantern_festival", "seaside"],
            C("#3A2F7A"), C("#FF9E3D"), C("#F3ECFF"), C("#7A4DD8"), PeerOnly: true),
        new(0, FallbackBundle, null, "Journal", [],
            C("#B9C6D6"), C("#7D8CA3"), C("#F2F4F7"), C("#5C6B82"), PeerOnly: false),
    ];

    public static CategorySet Set() => new()
    {
        Name = "Chapters",
        Categories = Looks.Where(l => l.TitleKey is not null).Select(l => (CategoryConfig?)new CategoryConfig
        {
            Id = l.Id, LocalizationKey = l.TitleKey, AssetBundleCategory = l.BundleId, AssetBundlesInCategory = l.Themes.Select(t => (string?)t).ToList(),
        }).ToList(),
    };

    public static byte[] Bundle(CategoryLook look)
    {
        var document = new TileGameCategoryBundle.Document
        {
            Name = TileGameCategoryBundle.NameForAssetInBundle,
            BottomGradientColor = look.Bottom.ToHex(),
            BackgroundColor = look.Background.ToHex(),
            TopGradientColor = look.Top.ToHex(),
            CategoryGradientColor =
            [
                new() { Time = 0f, Color = look.Ribbon.ToHex() },
                new() { Time = 1f, Color = Color.Lerp(look.Ribbon, look.Top, 0.5f).ToHex() },
            ],
            CategoryImage = "category_image.png",
        };
        return new AssetBundleBuilder()
            .AddTexture("category_image.png", Image(look))
            .AddText(TileGameCategoryBundle.NameForAssetInBundle + ".json", JSON.Serialize(document, pretty: true).Replace("\r\n", "\n", StringComparison.Ordinal))
            .Build();
    }

    /// <summary>A framed collage of the category's chapter backgrounds' colours: one stripe per theme under the ribbon colour.</summary>
    private static Texture Image(CategoryLook look)
    {
        const int w = 320, h = 200;
        var p = TexturePainter.Create(w, h, look.BundleId);
        p.LinearGradient(new Rect(0, 0, w, h), look.Top, look.Bottom);
        var themes = look.Themes.Length == 0 ? ["meadow"] : look.Themes;
        var width = (w - 40f) / themes.Length;
        for (var i = 0; i < themes.Length; i++)
        {
            var colors = ChapterDesigner.Themes.Contains(themes[i]) ? BuiltInThemes.ColorsOf(themes[i]) : BuiltInThemes.ColorsOf("meadow");
            var card = new Rect(20 + i * width + 4, 36, width - 8, h - 72);
            p.SoftShadow(card, 10, 8, new Color(0, 0, 0, 0.3f));
            p.LinearGradient(card, colors.SkyTop, colors.SkyBottom, cornerRadius: 10);
            p.RoundedRect(new Rect(card.X, card.Y + card.Height * 0.6f, card.Width, card.Height * 0.4f), 10, colors.Near);
            p.Circle(new Vector2(card.X + card.Width * 0.7f, card.Y + card.Height * 0.3f), MathF.Min(card.Width, card.Height) * 0.12f, colors.Light);
            p.RoundedRectOutline(card, 10, 4, Color.White);
        }
        return p.Done();
    }
}
