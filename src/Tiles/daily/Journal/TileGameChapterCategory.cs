namespace Tiles;

/// <summary>
/// One journal category at run time: its configuration and the themes of it the player completed. It follows the
/// manager's <see cref="TileGameCategorySetManager.ChapterPassed"/> and raises <see cref="CategoryCompleted"/> once,
/// when its last theme comes in.
/// </summary>
public sealed class TileGameChapterCategory : IDisposable
{
    private readonly CategoryConfig config;
    private readonly List<string> themes;
    private readonly List<string> completedChapters;
    private readonly TileGameCategorySetManager manager;

    public TileGameChapterCategory(CategoryConfig config, IReadOnlyList<string> managerCompletedChapters, TileGameCategorySetManager manager)
    {
        this.config = config;
        this.manager = manager;
        themes = (config.AssetBundlesInCategory ?? []).Where(t => !string.IsNullOrEmpty(t)).Select(t => t!).ToList();
        completedChapters = managerCompletedChapters.Where(themes.Contains).Distinct(StringComparer.Ordinal).ToList();
        manager.ChapterPassed += OnChapterPassed;
    }

    public event Action<TileGameChapterCategory>? CategoryCompleted;

    public int Id => config.Id;

    /// <summary>The localisation key of the category's name.</summary>
    public string Name => config.LocalizationKey ?? string.Empty;

    public string AssetBundleId => config.AssetBundleCategory ?? string.Empty;

    /// <summary>The chapter themes of the category, in display order.</summary>
    public IReadOnlyList<string> Themes => themes;

    public int ChaptersCount => themes.Count;

    /// <summary>The themes collected so far, in the order they were collected.</summary>
    public IReadOnlyList<string> CompletedChapters => completedChapters;

    public int CompletedChaptersCount => completedChapters.Count;

    public bool AllChaptersCompleted => ChaptersCount == CompletedChaptersCount;

    public void Dispose() => manager.ChapterPassed -= OnChapterPassed;

    private void OnChapterPassed(string theme)
    {
        if (AllChaptersCompleted) return;
        if (themes.Contains(theme) && !completedChapters.Contains(theme)) completedChapters.Add(theme);
        if (AllChaptersCompleted) CategoryCompleted?.Invoke(this);
    }
}
