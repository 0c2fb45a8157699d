/*
 * Packs a theme's look into two bundles: a main one with background, pictures, banner and buttons,
 * and an icons one with a single atlas. Each holds textures plus one JSON document that refers to
 * them by file name, so the name given to the builder and the one in the document must agree.
 * MainBundle takes its pictures ready painted, while Icons has its set painted and also hands back
 * the sprites.
 */
using Harborlin;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Tiles;

namespace DailyContent;

/// <summary>The two bundles of a theme in the game's season-bundle format (see <see cref="DailyChallengeBundleFormat"/>).</summary>
public static class SeasonBundles
{
    public static byte[] MainBundle(SeasonTheme theme, IReadOnlyList<string> assetKeys, IReadOnlyList<Texture> pictures, IReadOnlyList<(string Key, Texture Picture)>? extra = null)
    {
        var builder = new AssetBundleBuilder();
        builder.AddTexture("game_background.png", Painter.Background(theme));
        var entries = new List<DailyChallengeBundleFormat.SpriteEntry?>();
        // Keys and pictures pair up by position, and Zip stops at the shorter list, so a key
        // without a picture is dropped with no error. The extra pairs come after them.
        var all = assetKeys.Zip(pictures).Concat(extra ?? []).ToList();
        foreach (var (key, picture) in all)
        {
            // Key snowfall_1 is stored as pictures/snowfall_1.png, while its entry keeps the bare
            // key as the sprite name.
            var file = "pictures/" + key + ".png";
            builder.AddTexture(file, picture);
            entries.Add(new DailyChallengeBundleFormat.SpriteEntry { Name = key, File = file });
        }
        builder.AddTexture("dc_popup_theme.png", Painter.Banner(theme));
        builder.AddTexture("dc_button.png", Painter.Button(theme, scrapbook: false));
        builder.AddTexture("dc_scrapbook_button.png", Painter.Button(theme, scrapbook: true));
        var document = new DailyChallengeBundleFormat.AssetDocument
        {
            Name = DailyChallengeAsset.NameForAssetInBundle,
            GameBackground = "game_background.png",
            Pictures = entries,
            DcPopupTheme = Look("dc_popup_theme.png", theme.Accent, theme.Light, theme.SkyTop),
            DcButton = Look("dc_button.png", theme.Accent, theme.Light, Color.White),
            DcScrapbookButton = Look("dc_scrapbook_button.png", Color.Lerp(theme.Accent, theme.SkyTop, 0.35f), theme.Light, Color.White),
            // The season's own announcement: its banner over a panel of its light colour.
            DcPopupTemplate = new DailyChallengeBundleFormat.PopupTemplateEntry
            {
                Name = theme.Key + "_popup", Width = 900, Height = 1000, PanelColor = Color.Lerp(theme.Light, Color.White, 0.35f).ToHex(),
                Art = "dc_popup_theme.png", ArtHeight = 250, TitleColor = Color.Lerp(theme.Accent, Color.Black, 0.35f).ToHex(),
                TextColor = Color.Lerp(theme.Far, Color.Black, 0.6f).ToHex(),
            },
        };
        // Indented JSON can carry CRLF line ends on Windows; turning them into LF keeps the text
        // the same whichever system generates it.
        builder.AddText(DailyChallengeBundleFormat.AssetFile, JSON.Serialize(document, pretty: true).Replace("\r\n", "\n", StringComparison.Ordinal));
        return builder.Build();
    }

    private static DailyChallengeBundleFormat.LookEntry Look(string art, Color main, Color accent, Color text) =>
        new() { Art = art, MainColor = main.ToHex(), AccentColor = accent.ToHex(), TextColor = text.ToHex() };

    /// <summary>The theme's twelve icons painted as the board paints its own, in one atlas, and the sprites for the contact sheet.</summary>
    public static (byte[] Bundle, Sprite[] Sprites) Icons(SeasonTheme theme, int themeIndex)
    {
        var sprites = TileArt.PaintIconSet(theme.IconsBundle, SeasonThemes.Icons(themeIndex), themeIndex);
        // Only the first sprite's texture is stored, so the set must not be empty and its sprites
        // must all lie on that texture.
        var atlas = sprites[0].Texture;
        var document = new DailyChallengeBundleFormat.IconsDocument
        {
            Atlas = "icons.png",
            Icons = sprites.Select(s => (DailyChallengeBundleFormat.IconCell?)new DailyChallengeBundleFormat.IconCell
            {
                // Casts drop fractions and Size comes from the width alone, so only a square on
                // whole pixels is described exactly.
                Name = s.Name, X = (int)s.Rect.X, Y = (int)s.Rect.Y, Size = (int)s.Rect.Width,
            }).ToList(),
        };
        var bundle = new AssetBundleBuilder()
            .AddTexture("icons.png", atlas)
            .AddText(DailyChallengeBundleFormat.IconsFile, JSON.Serialize(document, pretty: true).Replace("\r\n", "\n", StringComparison.Ordinal))
            .Build();
        return (bundle, sprites);
    }
}
