using System.Globalization;
using System.Runtime.Serialization;
using Harborlin;
using Harborlin.AssetBundles;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Tiles;

/// <summary>An asset that reports itself for build checks.</summary>
public interface IAssetBuildReport
{
    AssetInfo AssetInfo();

    bool IsValid();
}

/// <summary>A themed look a season's bundle gives a screen or a button: its painted art and its colours.</summary>
public sealed class DailyChallengeLook
{
    public Sprite? Art { get; init; }

    public Color MainColor { get; init; } = Color.White;

    public Color AccentColor { get; init; } = Color.White;

    public Color TextColor { get; init; } = Color.Black;
}

/// <summary>
/// The art of one scrapbook season, held by its main bundle under "DailyChallengeAsset": the background of its games,
/// one sprite per picture (named by the picture's "asset_key"), the new-season message look and both entry buttons.
/// </summary>
public sealed class DailyChallengeAsset : IAssetBuildReport
{
    public const string NameForAssetInBundle = "DailyChallengeAsset";

    public string Name { get; init; } = NameForAssetInBundle;

    public Sprite? GameBackgroundSprite { get; init; }

    public IReadOnlyList<Sprite?> PictureSprites { get; init; } = [];

    public DailyChallengeLook? DcPopupTheme { get; init; }

    public DailyChallengeLook? DcButton { get; init; }

    public DailyChallengeLook? DcScrapbookButton { get; init; }

    /// <summary>The first picture sprite named <paramref name="spriteId"/> (ordinal); none when no sprite has that name.</summary>
    public Sprite? GetPictureSprite(string? spriteId)
    {
        foreach (var sprite in PictureSprites)
            if (sprite is not null && string.Equals(sprite.Name, spriteId, StringComparison.Ordinal)) return sprite;
        return null;
    }

    public AssetInfo AssetInfo()
    {
        var info = new AssetInfo();
        if (Name != NameForAssetInBundle) info.Errors.Add("Asset must be named DailyChallengeAsset.");
        if (GameBackgroundSprite is null) info.Errors.Add("GameBackgroundSprite equals null.");
        if (PictureSprites.Count == 0) info.Errors.Add("There are no picture sprites.");
        for (var i = 0; i < PictureSprites.Count; i++)
        {
            if (PictureSprites[i] is { } sprite)
                info.Descriptions.Add(string.Format(CultureInfo.InvariantCulture, "{0} #{1} name is '{2}'.", "PictureSprites", i, sprite.Name));
            else
                info.Errors.Add(string.Format(CultureInfo.InvariantCulture, "{0} #{1} is null.", "PictureSprites", i));
        }
        if (DcPopupTheme is null) info.Warnings.Add("DcPopupTheme is null.");
        if (DcButton is null) info.Warnings.Add("DcButton is null.");
        if (DcScrapbookButton is null) info.Warnings.Add("DcScrapbookButton is null.");
        return info;
    }

    public bool IsValid() => AssetInfo().IsValid;
}

/// <summary>The build report of a season's tile icons.</summary>
public static class TileIconsAssetReport
{
    public static AssetInfo AssetInfo(this TileIconsAsset asset)
    {
        var info = new AssetInfo();
        if (asset.IconTextures.Count == 0) info.Errors.Add("There are no icon textures.");
        for (var i = 0; i < asset.IconTextures.Count; i++)
            info.Descriptions.Add(string.Format(CultureInfo.InvariantCulture, "Icon #{0} name is {1}", i, asset.IconTextures[i].Name));
        return info;
    }

    public static bool IsValid(this TileIconsAsset asset) => asset.AssetInfo().IsValid;
}

/// <summary>
/// How a season's bundles carry their assets (bundles hold data, not objects): "DailyChallengeAsset.json" names the
/// PNG entries of the background, the pictures (each with its sprite name), and the looks; "TileIconsAsset.json" names
/// one PNG atlas and the cell of every icon in icon order. The content tool writes both; the readers check every
/// entry and give none (logged) for a document they cannot use.
/// </summary>
public static class DailyChallengeBundleFormat
{
    public const string AssetFile = "DailyChallengeAsset.json";
    public const string IconsFile = "TileIconsAsset.json";

    /// <summary>Pictures are imported at this density, so a 512-pixel picture is 5.12 world units wide.</summary>
    public const float PicturePixelsPerUnit = 100f;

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

    [DataContract]
    public sealed class AssetDocument
    {
        [DataMember(Name = "name", Order = 1)] public string? Name { get; set; }
        [DataMember(Name = "game_background", Order = 2)] public string? GameBackground { get; set; }
        [DataMember(Name = "pictures", Order = 3)] public List<SpriteEntry?>? Pictures { get; set; }
        [DataMember(Name = "dc_popup_theme", Order = 4)] public LookEntry? DcPopupTheme { get; set; }
        [DataMember(Name = "dc_button", Order = 5)] public LookEntry? DcButton { get; set; }
        [DataMember(Name = "dc_scrapbook_button", Order = 6)] public LookEntry? DcScrapbookButton { get; set; }
    }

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
            var texture = Texture(bundle, entry?.File);
            pictures.Add(texture is null ? null : new Sprite(texture, pixelsPerUnit: PicturePixelsPerUnit, name: entry!.Name ?? string.Empty));
        }
        var background = Texture(bundle, document.GameBackground);
        return new DailyChallengeAsset
        {
            Name = document.Name ?? string.Empty,
            GameBackgroundSprite = background is null ? null : new Sprite(background, name: bundle.Name + "-game-background"),
            PictureSprites = pictures,
            DcPopupTheme = Look(bundle, document.DcPopupTheme),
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
        if (document is null || atlas is null) return null;
        var sprites = new List<Sprite>();
        foreach (var cell in document.Icons ?? [])
        {
            if (cell is null || cell.Size <= 0 || cell.X < 0 || cell.Y < 0 || cell.X + cell.Size > atlas.Width || cell.Y + cell.Size > atlas.Height)
            {
                Log.InvalidData("Tile icons of bundle " + bundle.Name + ": an icon cell lies outside its atlas; the set is not used");
                return null;
            }
            sprites.Add(new Sprite(atlas, new Rect(cell.X, cell.Y, cell.Size, cell.Size), new System.Numerics.Vector2(0.5f, 0.5f),
                cell.Size / TileArt.IconWorldSize, name: cell.Name ?? string.Empty));
        }
        return new TileIconsAsset(sprites);
    }

    private static Texture? Texture(AssetBundle bundle, string? entry) =>
        entry is { Length: > 0 } && bundle.Contains(entry) ? bundle.LoadAsset<Texture>(entry) : null;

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

/// <summary>Finds a season's art by its main bundle's id.</summary>
public interface IDailyChallengeAssetProvider
{
    DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId);
}

/// <summary>An asset provider that never has art (for tools and previews; bound nowhere).</summary>
public sealed class MockDailyChallengeAssetProvider : IDailyChallengeAssetProvider
{
    public DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId) => null;
}

/// <summary>
/// The season art from cached bundles, remembered per bundle id for the process (a bundle without the asset stays
/// none). A bundle that is not cached gives none without remembering it, so a later call tries again; a cached bundle
/// that fails to load counts as not cached.
/// </summary>
public sealed class DailyChallengeAssetProviderAssetBundles : IDailyChallengeAssetProvider
{
    private readonly Func<IAssetBundleManager> bundles;
    private readonly Dictionary<string, DailyChallengeAsset?> cache = new(StringComparer.Ordinal);

    public DailyChallengeAssetProviderAssetBundles(Func<IAssetBundleManager>? bundles = null) => this.bundles = bundles ?? (() => SDK.AssetBundles);

    public DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId)
    {
        if (string.IsNullOrWhiteSpace(bundleId)) return null;
        if (cache.TryGetValue(bundleId, out var known)) return known;
        var manager = bundles();
        if (!manager.IsBundleCached(bundleId)) return null;
        if (manager.LoadCachedAssetBundle(bundleId) is not { } bundle) return null;
        var asset = DailyChallengeBundleFormat.ReadAsset(bundle);
        cache[bundleId] = asset;
        return asset;
    }
}

/// <summary>
/// Keeps every known season's main and tile-icons bundles: after each events update it starts the download of those
/// not cached yet (marking each persistent once its download ended), then raises <see cref="AssetBundlesUpdated"/>.
/// </summary>
public sealed class DailyChallengeAssetBundles : IAssetBundlesUpdates, IDisposable
{
    private readonly ScrapbookEventManager manager;
    private readonly Func<IAssetBundleManager> bundles;

    public DailyChallengeAssetBundles(ScrapbookEventManager manager, Func<IAssetBundleManager>? bundles = null)
    {
        this.manager = manager;
        this.bundles = bundles ?? (() => SDK.AssetBundles);
        manager.EventsUpdated += OnEventsUpdated;
    }

    public event Action? AssetBundlesUpdated;

    public void Dispose() => manager.EventsUpdated -= OnEventsUpdated;

    private void OnEventsUpdated()
    {
        foreach (var season in manager.Events.Values)
        {
            var data = season.Data;
            LoadBundle(data?.AssetBundleMain).Forget("[DailyChallenge] season bundle");
            LoadBundle(data?.Config?.TileIconsAssetBundleKey).Forget("[DailyChallenge] season icons bundle");
        }
        AssetBundlesUpdated?.Invoke();
    }

    private async Task LoadBundle(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return;
        var manager = bundles();
        if (manager.IsBundleCached(id)) return;
        await manager.LoadAssetBundle(id);
        manager.AddPersistentBundle(id);
    }
}
