using Harborlin;
using Harborlin.AssetBundles;
using Platform;
using Platform.DI;
using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>
/// The polaroid journal's categories: the category set downloaded from the "category_set" address, turned into
/// run-time categories from the chapters the player completed. Every newly completed chapter is announced
/// (<see cref="ChapterPassed"/>, while the journal is on) and the categories it unlocked or completed are marked in
/// the records, so the journal animates them once. <see cref="PolaroidsJournalEnabled"/> is the journal's switch.
/// </summary>
public sealed class TileGameCategorySetManager : IInitializable, IDisposable
{
    public const string FtueFlowShowKey = "chapter_completed_ftue_showed";

    private static bool categorySetLoaded;
    private static PlayerPrefsValueBool? ftueShown;

    private readonly PolaroidRecordsProvider records;
    private readonly ITileGameChapterLevelManager chapters;
    private readonly Records playerRecords;
    private readonly Func<IAssetBundleManager?> bundles;
    private readonly Func<string, Task<string?>> download;
    private readonly List<TileGameChapterCategory> categories = new();
    private readonly List<string> completedChapters = new();

    static TileGameCategorySetManager() => StaticState.Register(() =>
    {
        categorySetLoaded = false;
        ftueShown = null;
    });

    public TileGameCategorySetManager(PolaroidRecordsProvider records, ITileGameChapterLevelManager chapters, Records playerRecords,
        Func<IAssetBundleManager?>? bundles = null, Func<string, Task<string?>>? download = null)
    {
        this.records = records;
        this.chapters = chapters;
        this.playerRecords = playerRecords;
        this.bundles = bundles ?? (static () => SDK.AssetBundles);
        this.download = download ?? (static url => FileDownloader.Instance.DownloadFile(url));
        chapters.ChaptersConfigLoaded += OnChaptersConfigLoaded;
        playerRecords.MaxLevelNumberWonChanged += OnLevelWonNumberChanged;
    }

    /// <summary>The journal is on: the "journal" section enables it, the last refresh parsed a category set and the set's address is not empty.</summary>
    public static bool PolaroidsJournalEnabled =>
        TileGameConfig.PolaroidsJournalConfig is { Enabled: true } && categorySetLoaded && !string.IsNullOrEmpty(TileGameConfig.CategorySetConfig?.Url);

    /// <summary>The last refresh parsed a category set.</summary>
    public static bool CategorySetLoaded => categorySetLoaded;

    /// <summary>The journal's first-time presentation after a chapter was shown, or is no longer wanted.</summary>
    public static bool PolaroidFtueShown
    {
        get => FtueShown.Value;
        set => FtueShown.Value = value;
    }

    private static PlayerPrefsValueBool FtueShown => ftueShown ??= new PlayerPrefsValueBool(FtueFlowShowKey, false, false);

    public IReadOnlyList<TileGameChapterCategory> Categories => categories;

    /// <summary>Raised when the player completes a chapter while the journal is on, with the chapter's theme.</summary>
    public event Action<string>? ChapterPassed;

    /// <summary>Raised at the end of every refresh that had an address and a chapter set, also when the download or parse failed.</summary>
    public event Action? CategoriesRefreshed;

    public void Initialize() => RefreshCurrentCategories().Forget("the journal's category set");

    public void Dispose()
    {
        chapters.ChaptersConfigLoaded -= OnChaptersConfigLoaded;
        playerRecords.MaxLevelNumberWonChanged -= OnLevelWonNumberChanged;
        foreach (var category in categories) category.Dispose();
    }

    /// <summary>A category-set address is an http or https address or a "resources://" plain resource name.</summary>
    public static bool IsAcceptedAddress(string url)
    {
        if (url.StartsWith(LevelPackAddress.ResourcesScheme, StringComparison.Ordinal)) return LevelPackAddress.IsAccepted(url);
        return url.Length <= LevelPackAddress.MaxLength && Uri.TryCreate(url, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    public async Task RefreshCurrentCategories()
    {
        var url = TileGameConfig.CategorySetConfig?.Url;
        if (string.IsNullOrEmpty(url)) return;
        // Chapters are what the categories count: without a chapter set the refresh waits for the next one.
        if (chapters.ChaptersConfig is null) return;
        SetCurrentAndCompletedChapters();
        CategorySet? set = null;
        if (!IsAcceptedAddress(url))
        {
            Log.Error("[Journal] The category-set address \"" + url + "\" is neither an http(s) address nor a built-in name; the journal stays off");
        }
        else
        {
            var path = await download(url);
            set = path is null ? null : JSON.DeserializeFromFile<CategorySet>(path, null);
            if (set is null) Log.Error("[Journal] No category set could be read from \"" + url + "\"; the journal is off");
        }

        categorySetLoaded = set is not null;
        foreach (var old in categories) old.Dispose();
        categories.Clear();
        if (set is not null)
        {
            var manager = bundles();
            foreach (var config in set.Categories ?? [])
            {
                if (config is null) continue;
                var category = new TileGameChapterCategory(config, completedChapters, this);
                category.CategoryCompleted += OnCategoryCompleted;
                categories.Add(category);
                if (manager is not null && category.AssetBundleId.Length > 0 && CategoryAssetProvider.IsKnown(manager, category.AssetBundleId) && !manager.IsBundleCached(category.AssetBundleId))
                    manager.DownloadBundle(category.AssetBundleId).Forget("the journal category bundle " + category.AssetBundleId);
            }
            // A player who completed chapters before the journal appeared gets no first-time presentation.
            if (!PolaroidFtueShown && completedChapters.Count > 0) PolaroidFtueShown = true;
        }
        CategoriesRefreshed?.Invoke();
    }

    /// <summary>Debug: replays the completions of the chapters from the one holding <paramref name="fromLevel"/> up to <paramref name="toLevel"/>.</summary>
    public void SetDebugPassedLevels(int fromLevel, int toLevel)
    {
        if (chapters.ChaptersConfig is not { Chapters: { } all } config) return;
        var start = config.GetChapterIndexForLevel(fromLevel);
        if (start < 0) return;
        for (var i = start; i < all.Count; i++)
        {
            if (all[i] is not { } chapter) continue;
            if (toLevel >= chapter.LevelNumberStart - 1 && toLevel < chapter.LevelNumberFinish)
            {
                PolaroidFtueShown = PolaroidsJournalEnabled && i != 0;
            }
            else if (toLevel >= chapter.LevelNumberFinish && chapter.Config?.Theme is { Length: > 0 } theme)
            {
                // Winning the chapter's last level announced it already; twice would leave a second unlock mark.
                if (chapter.LevelNumberFinish == toLevel && playerRecords.MaxLevelNumberWon == toLevel && PolaroidsJournalEnabled) continue;
                ChapterPassed?.Invoke(theme);
                TriggerCategoryUnlockedIfNeeded(theme);
            }
        }
    }

    private void OnChaptersConfigLoaded() => RefreshCurrentCategories().Forget("the journal's category set");

    private void OnLevelWonNumberChanged(int levelNumber)
    {
        if (chapters.ChaptersConfig is not { } config) return;
        if (config.GetChapter(levelNumber) is not { } chapter || !PolaroidsJournalEnabled || levelNumber != chapter.LevelNumberFinish) return;
        if (chapter.Config?.Theme is not { Length: > 0 } theme) return;
        ChapterPassed?.Invoke(theme);
        TriggerCategoryUnlockedIfNeeded(theme);
        SetCurrentAndCompletedChapters();
    }

    private void OnCategoryCompleted(TileGameChapterCategory category)
    {
        category.CategoryCompleted -= OnCategoryCompleted;
        records.AddCompletedCategory(category.Id);
    }

    /// <summary>A category is unlocked by its first completed theme.</summary>
    private void TriggerCategoryUnlockedIfNeeded(string theme)
    {
        foreach (var category in categories)
        {
            if (category.CompletedChaptersCount == 1 && category.CompletedChapters.Contains(theme)) records.AddUnlockedCategory(category.Id);
        }
    }

    private void SetCurrentAndCompletedChapters()
    {
        completedChapters.Clear();
        var won = playerRecords.MaxLevelNumberWon;
        foreach (var chapter in chapters.ChaptersConfig?.Chapters ?? [])
        {
            if (chapter is null || chapter.LevelNumberFinish > won || chapter.Config?.Theme is not { Length: > 0 } theme) continue;
            if (!completedChapters.Contains(theme)) completedChapters.Add(theme);
        }
    }
}
