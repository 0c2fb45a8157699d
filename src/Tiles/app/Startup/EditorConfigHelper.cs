using Platform;

namespace Tiles;

/// <summary>
/// The start-up's hook for the development switches. In a device build <see cref="Load"/> completes at once; the
/// helper still follows four readiness events (chapter set, scrapbook events, scrapbook and theme bundles) and offers
/// waits on them. A source that does not exist yet never sets its flag.
/// </summary>
public sealed class EditorConfigHelper
{
    public const int WaitDelayMs = 1000;

    private readonly EditorConfig config;
    private bool chapterConfigLoaded;
    private bool scrapbookEventsUpdated;
    private bool scrapbookAssetBundlesUpdated;
    private bool themeAssetBundlesUpdated;

    public EditorConfigHelper(ITileGameChapterLevelManager chapters, IScrapbookEventsUpdates? scrapbookEvents, EditorConfig config,
        IAssetBundlesUpdates? dailyChallengeAssetBundles, IAssetBundlesUpdates? progressionMapAssetBundles)
    {
        this.config = config;
        if (scrapbookEvents is not null)
        {
            void OnEvents() { scrapbookEventsUpdated = true; scrapbookEvents.EventsUpdated -= OnEvents; }
            scrapbookEvents.EventsUpdated += OnEvents;
        }
        void OnChapters() { chapterConfigLoaded = true; chapters.ChaptersConfigLoaded -= OnChapters; }
        chapters.ChaptersConfigLoaded += OnChapters;
        if (dailyChallengeAssetBundles is not null)
        {
            void OnScrapbookBundles() { scrapbookAssetBundlesUpdated = true; dailyChallengeAssetBundles.AssetBundlesUpdated -= OnScrapbookBundles; }
            dailyChallengeAssetBundles.AssetBundlesUpdated += OnScrapbookBundles;
        }
        if (progressionMapAssetBundles is not null)
        {
            void OnThemeBundles() { themeAssetBundlesUpdated = true; progressionMapAssetBundles.AssetBundlesUpdated -= OnThemeBundles; }
            progressionMapAssetBundles.AssetBundlesUpdated += OnThemeBundles;
        }
    }

    public EditorConfig Config => config;

    /// <summary>Completes at once: a device build reads neither the flags nor the switches.</summary>
    public async Task Load() => await Task.CompletedTask;

    public Task WaitForChaptersConfig() => WaitFor(() => chapterConfigLoaded);

    public Task WaitScrapbookEvents() => WaitFor(() => scrapbookEventsUpdated);

    public Task WaitForScrapbookAssetBundles() => WaitFor(() => scrapbookAssetBundlesUpdated);

    public Task WaitForThemeAssetBundles() => WaitFor(() => themeAssetBundlesUpdated);

    public async Task WaitForAllAssetBundles()
    {
        var scrapbook = WaitForScrapbookAssetBundles();
        var theme = WaitForThemeAssetBundles();
        await scrapbook;
        await theme;
    }

    // Looks at once, then once a second; the engine's stop ends the wait.
    private static Task WaitFor(Func<bool> flag) => flag() ? Task.CompletedTask : Wait.Until(flag, WaitDelayMs);
}
