/*
 * Checks which parts the editor's configuration loads, which built-in level it gives for a type
 * name, and how EditorConfigHelper turns the events of its services into waits. The two fakes
 * below do nothing by themselves: a test raises an event through Loaded or Updated and then runs
 * the host until the matching wait ends. The wait test uses one helper throughout, so the order in
 * which it starts waits and raises events is part of what it checks.
 */
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

public sealed class EditorConfigTests
{
    private sealed class Chapters : ITileGameChapterLevelManager
    {
        public event Action? ChaptersConfigLoaded;
        /// <summary>
        /// An event without handlers is null, hence the fallback to 0. The count shows from outside
        /// whether the helper has taken its handler off again.
        /// </summary>
        public int Subscribers => ChaptersConfigLoaded?.GetInvocationList().Length ?? 0;
        public void Loaded() => ChaptersConfigLoaded?.Invoke();
        public string? ChaptersConfigUrl { get; set; }
        public int DownloadTillLevelNumber { get; set; }
        public int ChaptersConfigId => -1;
        public TileGameChaptersConfig? ChaptersConfig => null;
        public Task Update() => Task.CompletedTask;
        public LevelConfig? GetLevelConfig(int levelNumber) => null;
        public bool DoesLevelExist(int levelNumber) => false;
        public List<LevelWithRewards> GetLevelsWithRewards() => [];
        public void ResolveCurrentConfig() { }
    }

    /// <summary>
    /// Carrying both interfaces lets one instance be passed twice to the helper, so a single
    /// Updated call raises the bundle event and the scrapbook event together.
    /// </summary>
    private sealed class Bundles : IAssetBundlesUpdates, IScrapbookEventsUpdates
    {
        public event Action? AssetBundlesUpdated;
        public event Action? EventsUpdated;
        public void Updated() { AssetBundlesUpdated?.Invoke(); EventsUpdated?.Invoke(); }
    }

    /// <summary>
    /// One part missing is enough to fail: the second row has chapters and events but no bundles
    /// and expects false, while the third has loadEverything alone and expects true.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true, true)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, false, false, false, false)]
    public void Everything_loads_when_asked_for_or_when_all_three_parts_are(bool everything, bool chapters, bool events, bool bundles, bool expected) =>
        Assert.Equal(expected, new EditorConfig { loadEverything = everything, loadChapterSet = chapters, loadProgressionEvents = events, loadAssetBundles = bundles }.LoadEverything);

    [Fact]
    public void The_built_in_level_of_a_known_type_and_nothing_for_another()
    {
        var levels = new BuiltInLevelConfigs();
        var config = new EditorConfig { levelConfigs = levels };
        Assert.Equal(levels.MatchFourLevelConfig, config.GetEditorLevelConfig("match_four"));
        Assert.Equal(levels.TeleportingTilesLevelConfig, config.GetEditorLevelConfig("teleporting"));
        // "random" is not among the LevelTypes, and an unlisted name yields null instead of an
        // exception.
        Assert.Null(config.GetEditorLevelConfig("random"));
        Assert.True(config.UseClientSideExperiments);
        Assert.Equal(["classic", "match_four", "goals", "teleporting"], config.LevelTypes);
    }

    [Fact]
    public void Load_is_complete_at_once_and_each_wait_ends_on_its_event_which_is_heard_only_once()
    {
        using var host = new TestHost();
        var chapters = new Chapters();
        var daily = new Bundles();
        var map = new Bundles();
        var helper = new EditorConfigHelper(chapters, daily, new EditorConfig(), daily, map);
        Assert.True(helper.Load().IsCompletedSuccessfully);

        var chapterWait = host.Start(helper.WaitForChaptersConfig);
        var allBundles = host.Start(helper.WaitForAllAssetBundles);
        // Neither wait may end by the mere passing of frames.
        host.Frames(3);
        Assert.False(chapterWait.IsCompleted);
        chapters.Loaded();
        host.RunUntilComplete(chapterWait, TimeSpan.FromSeconds(2));
        // The handler has to be gone after the first event, or a later chapter load would reach a
        // wait that is already over.
        Assert.Equal(0, chapters.Subscribers);

        daily.Updated();
        Assert.True(helper.WaitScrapbookEvents().IsCompletedSuccessfully);
        // Only one of the two bundle sources has reported, so three more seconds must not end this
        // wait; the map's event does.
        host.Advance(TimeSpan.FromSeconds(3));
        Assert.False(allBundles.IsCompleted);
        map.Updated();
        host.RunUntilComplete(allBundles, TimeSpan.FromSeconds(2));
        Assert.True(helper.WaitForThemeAssetBundles().IsCompletedSuccessfully);
    }
}
