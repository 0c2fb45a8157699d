/*
 * Resolves a chapter's theme once and remembers the answer by chapter id, so later requests skip
 * the lookup. A chapter that names a theme not yet available gets a built-in one and joins a
 * waiting list. Only CheckNewThemesLoaded revisits that list, so a caller has to run it and, on
 * true, ask GetThemeForChapter again to see the arrived theme. Nothing here starts a download: a
 * bundle is read only once the manager reports it cached.
 */
using System.Globalization;
using Harborlin.AssetBundles;
using Platform;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>
/// Each chapter's theme: from its bundle when cached, else (until it arrives) a built-in theme picked by the chapter's
/// index. A chapter whose key names a built-in theme wears that one without any bundle.
/// </summary>
public sealed class AssetBundlesThemeAssetsProvider : IThemeAssetsProvider
{
    private readonly ThemeAssetsContainer themeAssetsContainer;
    private readonly ITileGameChapterLevelManager chapterLevelManager;
    private readonly IAssetBundleManager? assetBundles;
    /// <summary>
    /// Keyed by theme key and seeded with the built-in themes, so their names match before any
    /// bundle is looked at.
    /// </summary>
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
        // The remainder wraps long chapter lists: with 8 fallbacks, index 9 gives 1. A chapter
        // that is not found has index -1, which Abs turns into 1. The list must hold at least one
        // theme.
        var fallback = fallbacks[Math.Abs(index % fallbacks.Count)];
        chapterThemesMap[chapterConfig.Id] = fallback;
        // Without a key there is nothing to wait for, so that fallback stays; CheckNewThemesLoaded
        // relies on listed chapters having a key.
        if (!string.IsNullOrEmpty(key)) chaptersMissingThemes.Add(chapterConfig);
        return fallback;
    }

    public bool CheckNewThemesLoaded()
    {
        var changed = false;
        // Runs backwards because RemoveAt then shifts only entries already visited.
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
        // A failed read is not remembered, so a waiting chapter tries the bundle again at the next
        // check.
        if (assetBundles.LoadCachedAssetBundle(key) is not { } bundle || ThemeAssetFile.Read(bundle, themeAssetsContainer) is not { } theme) return null;
        loadedThemeAssets[key] = theme;
        return theme;
    }
}
