using Harborlin.AssetBundles;
using Platform;

namespace Tiles;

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
