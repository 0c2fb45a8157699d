/*
 * Turns the documents and images of a loaded season bundle into the sprites, colours and
 * announcement the game draws. The nested data contracts give the documents their shape; ReadAsset
 * and ReadIcons are the two ways in, and both fetch images through Texture. ReadAsset tolerates
 * gaps: a missing background, picture or button look becomes null in the asset, and
 * DailyChallengeAsset.AssetInfo reports it. ReadIcons takes the whole set or nothing. No state is
 * kept here; DailyChallengeAssetProviderAssetBundles remembers what ReadAsset gave, null included.
 */
using System.Runtime.Serialization;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// How a season's bundles carry their assets (bundles hold data, not objects): "DailyChallengeAsset.json" names the
/// PNG entries of the background, the pictures (each with its sprite name), the looks and the season's own announcement; "TileIconsAsset.json" names
/// one PNG atlas and the cell of every icon in icon order. The content tool writes both; the readers check every
/// entry and give none (logged) for a document they cannot use.
/// </summary>
public static class DailyChallengeBundleFormat
{
    public const string AssetFile = "DailyChallengeAsset.json";
    public const string IconsFile = "TileIconsAsset.json";

    /// <summary>Pictures are imported at this density, so a 512-pixel picture is 5.12 world units wide.</summary>
    public const float PicturePixelsPerUnit = 100f;

    /// <summary>
    /// The DataMember names are the keys in the document, so a property can be renamed freely while
    /// a changed Name no longer matches bundles already written.
    /// </summary>
    [DataContract]
    public sealed class SpriteEntry
    {
        [DataMember(Name = "name", Order = 1)] public string? Name { get; set; }
        [DataMember(Name = "file", Order = 2)] public string? File { get; set; }
    }

    [DataContract]
    public sealed class LookEntry
    {
        [DataMember(Name = "art", Order = 1)] public string? Art { get; set; }
        [DataMember(Name = "main_color", Order = 2)] public string? MainColor { get; set; }
        [DataMember(Name = "accent_color", Order = 3)] public string? AccentColor { get; set; }
        [DataMember(Name = "text_color", Order = 4)] public string? TextColor { get; set; }
    }

    /// <summary>A season's own announcement (see <see cref="DcSeasonPopupTemplate"/>).</summary>
    [DataContract]
    public sealed class PopupTemplateEntry
    {
        [DataMember(Name = "name", Order = 1)] public string? Name { get; set; }
        [DataMember(Name = "width", Order = 2)] public int Width { get; set; }
        [DataMember(Name = "height", Order = 3)] public int Height { get; set; }
        [DataMember(Name = "panel_color", Order = 4)] public string? PanelColor { get; set; }
        [DataMember(Name = "art", Order = 5)] public string? Art { get; set; }
        /// <summary>
        /// DcSeasonPopupTemplate.Read accepts 120 up to Height - 680: a panel 1000 high allows a
        /// banner of 120 to 320, and one 800 high allows exactly 120.
        /// </summary>
        [DataMember(Name = "art_height", Order = 6)] public int ArtHeight { get; set; }
        [DataMember(Name = "title_color", Order = 7)] public string? TitleColor { get; set; }
        [DataMember(Name = "text_color", Order = 8)] public string? TextColor { get; set; }
    }

    [DataContract]
    public sealed class AssetDocument
    {
        [DataMember(Name = "name", Order = 1)] public string? Name { get; set; }
        [DataMember(Name = "game_background", Order = 2)] public string? GameBackground { get; set; }
        [DataMember(Name = "pictures", Order = 3)] public List<SpriteEntry?>? Pictures { get; set; }
        /// <summary>
        /// Despite its key, this fills DailyChallengeAsset.DcPopupThemeLook; the asset's
        /// DcPopupTheme is built from dc_popup_template below.
        /// </summary>
        [DataMember(Name = "dc_popup_theme", Order = 4)] public LookEntry? DcPopupTheme { get; set; }
        [DataMember(Name = "dc_button", Order = 5)] public LookEntry? DcButton { get; set; }
        [DataMember(Name = "dc_scrapbook_button", Order = 6)] public LookEntry? DcScrapbookButton { get; set; }
        [DataMember(Name = "dc_popup_template", Order = 7)] public PopupTemplateEntry? DcPopupTemplate { get; set; }
    }

    /// <summary>
    /// A square in atlas pixels. A size left out of the document reads as 0, which makes ReadIcons
    /// refuse the set.
    /// </summary>
    [DataContract]
    public sealed class IconCell
    {
        [DataMember(Name = "name", Order = 1)] public string? Name { get; set; }
        [DataMember(Name = "x", Order = 2)] public int X { get; set; }
        [DataMember(Name = "y", Order = 3)] public int Y { get; set; }
        [DataMember(Name = "size", Order = 4)] public int Size { get; set; }
    }

    [DataContract]
    public sealed class IconsDocument
    {
        [DataMember(Name = "atlas", Order = 1)] public string? Atlas { get; set; }
        [DataMember(Name = "icons", Order = 2)] public List<IconCell?>? Icons { get; set; }
    }

    /// <summary>The season art of a bundle; none when the bundle has no "DailyChallengeAsset" document or it cannot be read.</summary>
    public static DailyChallengeAsset? ReadAsset(AssetBundle bundle)
    {
        if (!bundle.Contains(DailyChallengeAsset.NameForAssetInBundle)) return null;
        var document = bundle.LoadAsset<AssetDocument>(DailyChallengeAsset.NameForAssetInBundle);
        if (document is null) return null;
        var pictures = new List<Sprite?>();
        foreach (var entry in document.Pictures ?? [])
        {
            // A null entry or missing image still adds a null, so later pictures keep their index
            // and AssetInfo can name the gap by number. A texture is found only through a non-null
            // entry, which is what entry! relies on.
            var texture = Texture(bundle, entry?.File);
            pictures.Add(texture is null ? null : new Sprite(texture, pixelsPerUnit: PicturePixelsPerUnit, name: entry!.Name ?? string.Empty));
        }
        var background = Texture(bundle, document.GameBackground);
        // A document without a name gives an empty Name instead of the property's default, so
        // AssetInfo reports the asset as misnamed. When Read refuses the announcement, only
        // DcPopupTheme stays null and the rest of the asset is still returned.
        return new DailyChallengeAsset
        {
            Name = document.Name ?? string.Empty,
            GameBackgroundSprite = background is null ? null : new Sprite(background, name: bundle.Name + "-game-background"),
            PictureSprites = pictures,
            DcPopupTheme = document.DcPopupTemplate is { } popup && DcSeasonPopupTemplate.Read(popup, Texture(bundle, popup.Art), bundle.Name) is { } template
                ? DcPopupTemplates.FromSeason(template)
                : null,
            DcPopupThemeLook = Look(bundle, document.DcPopupTheme),
            DcButton = Look(bundle, document.DcButton),
            DcScrapbookButton = Look(bundle, document.DcScrapbookButton),
        };
    }

    /// <summary>The icons of a tile-icons bundle, as sprites of its atlas sized like the built-in icons; none when unreadable.</summary>
    public static TileIconsAsset? ReadIcons(AssetBundle bundle)
    {
        if (!bundle.Contains(TileIconsAssetProviderAssetBundles.TileIconsAssetName)) return null;
        var document = bundle.LoadAsset<IconsDocument>(TileIconsAssetProviderAssetBundles.TileIconsAssetName);
        var atlas = Texture(bundle, document?.Atlas);
        // Texture turns a null name into null, so the atlas can be looked up before the document
        // itself is tested.
        if (document is null || atlas is null) return null;
        var sprites = new List<Sprite>();
        foreach (var cell in document.Icons ?? [])
        {
            // A cell may touch the atlas edge: in an atlas 256 wide, x 192 with size 64 ends at
            // 256 and passes, while x 193 ends at 257 and fails. One bad cell drops the set, since
            // skipping it would shift the icons after it.
            if (cell is null || cell.Size <= 0 || cell.X < 0 || cell.Y < 0 || cell.X + cell.Size > atlas.Width || cell.Y + cell.Size > atlas.Height)
            {
                Log.InvalidData("Tile icons of bundle " + bundle.Name + ": an icon cell lies outside its atlas; the set is not used");
                return null;
            }
            // Density follows the cell's size, so cells of 64 and 128 pixels both come out
            // IconWorldSize wide.
            sprites.Add(new Sprite(atlas, new Rect(cell.X, cell.Y, cell.Size, cell.Size), new System.Numerics.Vector2(0.5f, 0.5f),
                cell.Size / TileArt.IconWorldSize, name: cell.Name ?? string.Empty));
        }
        // A document with an atlas but no icon list gives an asset with no sprites, not null.
        return new TileIconsAsset(sprites);
    }

    /// <summary>
    /// An empty name and an entry the bundle lacks both give null without a log line; callers
    /// decide what a missing image means.
    /// </summary>
    private static Texture? Texture(AssetBundle bundle, string? entry) =>
        entry is { Length: > 0 } && bundle.Contains(entry) ? bundle.LoadAsset<Texture>(entry) : null;

    /// <summary>
    /// Missing art still leaves a usable look with its colours. A colour that does not parse falls
    /// back by itself, to the same value DailyChallengeLook starts with.
    /// </summary>
    private static DailyChallengeLook? Look(AssetBundle bundle, LookEntry? entry)
    {
        if (entry is null) return null;
        var art = Texture(bundle, entry.Art);
        return new DailyChallengeLook
        {
            Art = art is null ? null : new Sprite(art, name: art.Name),
            MainColor = Color.TryParseHex(entry.MainColor, out var main) ? main : Color.White,
            AccentColor = Color.TryParseHex(entry.AccentColor, out var accent) ? accent : Color.White,
            TextColor = Color.TryParseHex(entry.TextColor, out var text) ? text : Color.Black,
        };
    }
}
