using System.Globalization;
using System.Runtime.Serialization;
using Harborlin.AssetBundles;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>Gives each chapter its theme.</summary>
public interface IThemeAssetsProvider
{
    ThemeAsset GetThemeForChapter(TileGameChapterConfig chapterConfig);

    /// <summary>Swaps in themes whose bundles arrived since a fallback was handed out; true when one was.</summary>
    bool CheckNewThemesLoaded();
}

/// <summary>
/// The "ThemeAsset" entry of a theme bundle: the theme's colours (hexadecimal), the built-in theme whose segment it
/// wears, and the PNG entry of its game background.
/// </summary>
[DataContract]
public sealed class ThemeAssetFile
{
    [DataMember(Name = "main_color")]
    public string? MainColor { get; set; }

    [DataMember(Name = "secondary_color")]
    public string? SecondaryColor { get; set; }

    [DataMember(Name = "segment")]
    public string? Segment { get; set; }

    [DataMember(Name = "game_background")]
    public string? GameBackground { get; set; }

    /// <summary>The theme asset of a bundle; none (logged) when the entry is missing or incomplete.</summary>
    public static ThemeAsset? Read(AssetBundle bundle, ThemeAssetsContainer builtIn)
    {
        if (!bundle.Contains(ThemeAsset.NameForAssetInBundle)) return null;
        var file = bundle.LoadAsset<ThemeAssetFile>(ThemeAsset.NameForAssetInBundle);
        if (file is null) return null;
        var texture = file.GameBackground is { Length: > 0 } entry && bundle.Contains(entry) ? bundle.LoadAsset<Texture>(entry) : null;
        var segment = builtIn.fallbackThemeAssets.FirstOrDefault(t => t.Name == file.Segment)?.SegmentPrefab
            ?? builtIn.fallbackThemeAssets.FirstOrDefault()?.SegmentPrefab;
        var theme = new ThemeAsset
        {
            Name = ThemeAsset.NameForAssetInBundle,
            MainColor = Color.TryParseHex(file.MainColor, out var main) ? main : Color.White,
            SecondaryColor = Color.TryParseHex(file.SecondaryColor, out var secondary) ? secondary : Color.White,
            SegmentPrefab = segment,
            GameBackgroundSprite = texture is null ? null : new Sprite(texture, name: bundle.Name + "-game-background"),
        };
        var report = theme.BuildReport(ThemeAsset.NameForAssetInBundle);
        if (report.IsValid) return theme;
        Log.InvalidData("Theme bundle " + bundle.Name + " is incomplete: " + string.Join(string.Empty, report.Errors));
        return null;
    }
}

/// <summary>
/// Each chapter's theme: from its bundle when cached, else (until it arrives) a built-in theme picked by the chapter's
/// index. A chapter whose key names a built-in theme wears that one without any bundle.
/// </summary>
public sealed class AssetBundlesThemeAssetsProvider : IThemeAssetsProvider
{
    private readonly ThemeAssetsContainer themeAssetsContainer;
    private readonly ITileGameChapterLevelManager chapterLevelManager;
    private readonly IAssetBundleManager? assetBundles;
    private readonly Dictionary<string, ThemeAsset> loadedThemeAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ThemeAsset> chapterThemesMap = new();
    private readonly List<TileGameChapterConfig> chaptersMissingThemes = new();

    public AssetBundlesThemeAssetsProvider(ThemeAssetsContainer themeAssetsContainer, ITileGameChapterLevelManager chapterLevelManager, IAssetBundleManager? assetBundles)
    {
        this.themeAssetsContainer = themeAssetsContainer;
        this.chapterLevelManager = chapterLevelManager;
        this.assetBundles = assetBundles;
        foreach (var theme in themeAssetsContainer.fallbackThemeAssets) loadedThemeAssets.TryAdd(theme.Name, theme);
    }

    public ThemeAsset GetThemeForChapter(TileGameChapterConfig chapterConfig)
    {
        if (chapterThemesMap.TryGetValue(chapterConfig.Id, out var known)) return known;
        var key = chapterConfig.Config?.Theme;
        if (!string.IsNullOrEmpty(key))
        {
            if (loadedThemeAssets.TryGetValue(key, out var loaded) || (loaded = LoadCached(key)) is not null)
            {
                chapterThemesMap[chapterConfig.Id] = loaded;
                return loaded;
            }
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Could not find cached asset bundle for chapter {0}! Will use one of built-in themes.", chapterConfig.Id));
        var fallbacks = themeAssetsContainer.fallbackThemeAssets;
        var index = chapterLevelManager.ChaptersConfig?.Chapters?.IndexOf(chapterConfig) ?? -1;
        var fallback = fallbacks[Math.Abs(index % fallbacks.Count)];
        chapterThemesMap[chapterConfig.Id] = fallback;
        if (!string.IsNullOrEmpty(key)) chaptersMissingThemes.Add(chapterConfig);
        return fallback;
    }

    public bool CheckNewThemesLoaded()
    {
        var changed = false;
        for (var i = chaptersMissingThemes.Count - 1; i >= 0; i--)
        {
            var chapter = chaptersMissingThemes[i];
            var key = chapter.Config!.Theme!;
            if (!loadedThemeAssets.TryGetValue(key, out var theme) && (theme = LoadCached(key)) is null) continue;
            chaptersMissingThemes.RemoveAt(i);
            chapterThemesMap[chapter.Id] = theme;
            Log.Info("New cached asset bundle for theme " + key + " detected! The theme assets will be replaced.");
            changed = true;
        }

        return changed;
    }

    private ThemeAsset? LoadCached(string key)
    {
        if (assetBundles is null || !assetBundles.IsBundleCached(key)) return null;
        if (assetBundles.LoadCachedAssetBundle(key) is not { } bundle || ThemeAssetFile.Read(bundle, themeAssetsContainer) is not { } theme) return null;
        loadedThemeAssets[key] = theme;
        return theme;
    }
}

/// <summary>Keeps the theme bundles of the chapters up to a few past the player's downloaded.</summary>
public sealed class ProgressionMapAssetBundles : Platform.DI.IInitializable, IDisposable
{
    private readonly ITileGameChapterLevelManager chapterLevelManager;
    private readonly IRecords records;
    private readonly IAssetBundleManager? assetBundles;

    public ProgressionMapAssetBundles(ITileGameChapterLevelManager chapterLevelManager, IRecords records, IAssetBundleManager? assetBundles)
    {
        this.chapterLevelManager = chapterLevelManager;
        this.records = records;
        this.assetBundles = assetBundles;
    }

    /// <summary>Raised once the loads started by a call have all ended.</summary>
    public event Action? AssetBundlesUpdated;

    public void Initialize() => chapterLevelManager.ChaptersConfigLoaded += OnChaptersConfigLoaded;

    public void Dispose() => chapterLevelManager.ChaptersConfigLoaded -= OnChaptersConfigLoaded;

    /// <summary>Starts (without waiting) the loads of the theme bundles from the first chapter to a few past the level's.</summary>
    public void EnsureNeededBundlesLoaded(int levelNumber) => _ = LoadBundles(levelNumber);

    /// <summary>The loads of <see cref="EnsureNeededBundlesLoaded"/>, for callers that wait for them.</summary>
    public async Task LoadBundles(int levelNumber)
    {
        var chapters = chapterLevelManager.ChaptersConfig?.Chapters;
        var loads = new List<Task>();
        if (chapters is not null && assetBundles is not null)
        {
            var index = chapterLevelManager.ChaptersConfig!.GetChapterIndexForLevel(levelNumber);
            var last = Math.Min(index + TileGameConfig.MapConfig.ThemesToDownloadAhead, chapters.Count - 1);
            for (var i = 0; i <= last; i++)
            {
                var key = chapters[i]?.Config?.Theme;
                // A theme the bundle configuration does not name is played with its built-in look.
                if (string.IsNullOrEmpty(key) || !IsConfigured(key) || assetBundles.IsBundleCached(key)) continue;
                loads.Add(assetBundles.LoadAssetBundle(key));
            }
        }

        try
        {
            await Task.WhenAll(loads);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Loading the theme bundles");
        }

        AssetBundlesUpdated?.Invoke();
    }

    private void OnChaptersConfigLoaded() => EnsureNeededBundlesLoaded(records.MaxLevelNumberWon + 1);

    private bool IsConfigured(string key) => assetBundles is not Harborlin.AssetBundles.AssetBundleManager manager || manager.Config.ContainsKey(key);
}

/// <summary>The background of a map game: the theme picture of the chapter holding the level.</summary>
public sealed class GameBackgroundSpriteProviderMap(ITileGameChapterLevelManager chapterLevelManager, IThemeAssetsProvider themes) : IGameBackgroundSpriteProvider
{
    public Sprite? GetGameBackgroundSprite(int levelNumber) =>
        chapterLevelManager.ChaptersConfig?.GetChapter(levelNumber) is { } chapter ? themes.GetThemeForChapter(chapter).GameBackgroundSprite : null;
}
