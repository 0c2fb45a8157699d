/*
 * Tests how chapters get their map themes: from a cached bundle if there is one, otherwise from
 * built-in themes, and which bundles are requested ahead of the player. FakeThemeBundles stands in
 * for the bundle manager; it opens real zip files that CacheBundle writes to a temporary folder
 * and records each load asked for. Set builds a chapter set from a list of theme keys, and the
 * tests then pass it to AssetBundlesThemeAssetsProvider or ProgressionMapAssetBundles. Further
 * tests check the built-in themes themselves, their larger backgrounds and the validation report
 * of a theme. Dispose restores the static configuration and unloads opened bundles before deleting
 * the folder.
 */
using System.IO.Compression;
using Harborlin.AssetBundles;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Storage;
using Tiles.ChapterManagement;
using Tiles.ProgressionMap;
using Xunit;

namespace Tiles.Tests.Progression;

/// <summary>Bundles by id: which are cached, which loads were asked for, and the files the cached ones load from.</summary>
internal sealed class FakeThemeBundles : IAssetBundleManager
{
    /// <summary>
    /// Maps a bundle id to its file path. Having an entry is enough to count as cached; the file is
    /// touched only when the bundle is opened, so a test that never opens it may use any text as
    /// the path.
    /// </summary>
    public Dictionary<string, string> CachedFiles { get; } = new(StringComparer.Ordinal);

    public List<string> Loads { get; } = new();

    public bool AutoDownload { get; set; }

    public void Init()
    {
    }

    public bool IsBundleCached(string? assetBundleId) => assetBundleId is not null && CachedFiles.ContainsKey(assetBundleId);

    public bool IsBundleFailed(string? assetBundleId) => false;

    public float BundleProgress(string? assetBundleId) => 0f;

    public float GetAssetsLoadingProgress(IReadOnlyCollection<string> assetBundleIds) => 0f;

    public Task DownloadBundle(string? assetBundleId) => Task.CompletedTask;

    /// <summary>
    /// Collects the bundles that opened successfully, so that Dispose can unload them.
    /// </summary>
    public List<AssetBundle> Opened { get; } = new();

    public AssetBundle? LoadCachedAssetBundle(string? assetBundleId)
    {
        if (assetBundleId is null || !CachedFiles.TryGetValue(assetBundleId, out var path)) return null;
        // A fresh GUID gives each opening its own name, even when the same id is opened twice.
        var bundle = AssetBundle.LoadFromFile(path, 0, assetBundleId + "-" + Guid.NewGuid().ToString("N"), out _);
        if (bundle is not null) Opened.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Records the request and completes at once with no bundle. Nothing becomes cached by it, so
    /// callers run straight through and the order of Loads is the order of requests.
    /// </summary>
    public Task<AssetBundle?> LoadAssetBundle(string? assetBundleId)
    {
        Loads.Add(assetBundleId!);
        return Task.FromResult<AssetBundle?>(null);
    }

    public void SetBundleLoadHighPriority(string? assetBundleId)
    {
    }

    public List<string> Persistent { get; } = new();

    public void AddPersistentBundle(string assetBundleId) => Persistent.Add(assetBundleId);

    public void RemovePersistentBundle(string assetBundleId)
    {
    }

    public void CancelDownloadAllAssetBundlesDelay()
    {
    }
}

[Collection("Global")]
public sealed class ThemeAssetsTests : IDisposable
{
    private readonly RewardChapterManager chapters = new();
    private readonly FakeThemeBundles bundles = new();
    /// <summary>
    /// The GUID keeps the folders of different tests apart, since xUnit builds a new instance for
    /// each test case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "themes-" + Guid.NewGuid().ToString("N"));

    public ThemeAssetsTests()
    {
        Directory.CreateDirectory(folder);
        PlayerPrefs.Use(new MemoryPreferenceStore());
    }

    /// <summary>
    /// Runs after each test. The map configuration and data folder are static and changed by some
    /// tests, so they are reset even where a test left them alone.
    /// </summary>
    public void Dispose()
    {
        PlayerPrefs.Use(null);
        DataFolder.Use(null);
        TileGameConfig.MapConfig = new MapConfig();
        foreach (var bundle in bundles.Opened) bundle.Unload(true);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Builds the smallest theme that passes validation: a segment prefab and a game background.
    /// </summary>
    private static ThemeAsset Theme(string name) => new()
    {
        Name = name,
        SegmentPrefab = new MapSegmentTemplate { Name = name },
        GameBackgroundSprite = new Sprite(new Texture(2, 2, name)),
    };

    private readonly ThemeAssetsContainer three = new([Theme("a"), Theme("b"), Theme("c")]);

    /// <summary>
    /// Gives each key a chapter of ten levels, with ids counting from 100. Index 3 is thus chapter
    /// 103 with levels 31 to 40.
    /// </summary>
    private void Set(params string?[] themeKeys)
    {
        var set = new TileGameChaptersConfig
        {
            Id = 1,
            Chapters = themeKeys.Select((key, i) => (TileGameChapterConfig?)new TileGameChapterConfig
            {
                Id = 100 + i,
                LevelsCount = 10,
                Config = new TileGameSpecificChapterConfig { Theme = key },
            }).ToList(),
            LevelPackConfigs = [new LevelPackConfig { From = 1, To = 10 * themeKeys.Length }],
        };
        set.Initialize();
        chapters.ChaptersConfig = set;
    }

    private TileGameChapterConfig Chapter(int index) => chapters.ChaptersConfig!.Chapters![index]!;

    /// <summary>
    /// Writes a theme bundle and marks it as cached. Its JSON takes the segment from the built-in
    /// theme named "b" and the background from the picture entry in the same zip.
    /// ZipArchiveMode.Create refuses an existing file, so a key can be cached once per test.
    /// </summary>
    private string CacheBundle(string key, string mainColor)
    {
        var path = Path.Combine(folder, key + ".bundle");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            // This writer has to be closed before the next entry is created, because a zip archive
            // in create mode allows one open entry at a time.
            using (var writer = new StreamWriter(zip.CreateEntry("ThemeAsset.json").Open()))
            {
                writer.Write("{\"main_color\":\"" + mainColor + "\",\"secondary_color\":\"#112233\",\"segment\":\"b\",\"game_background\":\"background\"}");
            }

            using var png = zip.CreateEntry("background.png").Open();
            png.Write(new Texture(4, 4, "bg").ToPng());
        }

        // Registered only after the archive is closed, when the file is complete.
        bundles.CachedFiles[key] = path;
        return path;
    }

    [Fact]
    public void ChaptersWithoutACachedBundleGetBuiltInThemesByIndexAndKeepThemUntilTheBundleArrives()
    {
        Set("x0", "x1", "", "b", "x4", "x5");
        var provider = new AssetBundlesThemeAssetsProvider(three, chapters, bundles);
        using var log = Log.Capture();

        var names = Enumerable.Range(0, 6).Select(i => provider.GetThemeForChapter(Chapter(i)).Name).ToList();

        // Without a bundle the built-in theme is picked by index modulo 3, so indices 4 and 5 give
        // b and c. Index 3 would give a, but its key is the name of a built-in theme, which wins
        // and logs no missing bundle.
        Assert.Equal(["a", "b", "c", "b", "b", "c"], names);
        Assert.True(log.Contains("Could not find cached asset bundle for chapter 100! Will use one of built-in themes."));
        Assert.False(log.Contains("chapter 103!"));
        Assert.Same(provider.GetThemeForChapter(Chapter(0)), provider.GetThemeForChapter(Chapter(0)));
        Assert.False(provider.CheckNewThemesLoaded());

        CacheBundle("x1", "#FF0000");
        // A bundle that arrives later is noticed by this check, which returns true once; the
        // chapter then gets the new theme in place of b.
        Assert.True(provider.CheckNewThemesLoaded());
        var arrived = provider.GetThemeForChapter(Chapter(1));
        Assert.Equal(ThemeAsset.NameForAssetInBundle, arrived.Name);
        Assert.Equal(new Color(1f, 0f, 0f), arrived.MainColor);
        // The JSON names segment "b", which is index 1 of the built-in themes, so the prefab is
        // shared with that theme and not copied.
        Assert.Same(three.fallbackThemeAssets[1].SegmentPrefab, arrived.SegmentPrefab);
        Assert.NotNull(arrived.GameBackgroundSprite);
        Assert.True(log.Contains("New cached asset bundle for theme x1 detected! The theme assets will be replaced."));
        Assert.False(provider.CheckNewThemesLoaded());
        // The chapter with an empty key never waits for a bundle.
        Assert.Equal("c", provider.GetThemeForChapter(Chapter(2)).Name);
    }

    [Fact]
    public void ACachedBundleIsUsedAtOnceAndOneWithoutAThemeAssetCountsAsMissing()
    {
        Set("x0", "x1");
        CacheBundle("x0", "#00FF00");
        // A valid zip without ThemeAsset.json: it opens, but holds no theme, so index 1 falls back
        // to built-in b.
        var empty = Path.Combine(folder, "empty.bundle");
        using (var zip = ZipFile.Open(empty, ZipArchiveMode.Create)) zip.CreateEntry("other.txt");
        bundles.CachedFiles["x1"] = empty;
        var provider = new AssetBundlesThemeAssetsProvider(three, chapters, bundles);

        Assert.Equal(new Color(0f, 1f, 0f), provider.GetThemeForChapter(Chapter(0)).MainColor);
        Assert.Equal("b", provider.GetThemeForChapter(Chapter(1)).Name);
    }

    /// <summary>
    /// Expected keys run from the first chapter to chapterIndex + ahead, so 3 + 2 ends at t5. The
    /// values 0 and 101 are not kept by Validate and behave like 2, ending at t2. Index 7 is the
    /// last chapter, so nothing is asked for beyond t7.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { "t0", "t1", "t2", "t3", "t4", "t5" })]
    [InlineData(0, 0, new[] { "t0", "t1", "t2" })]
    [InlineData(101, 0, new[] { "t0", "t1", "t2" })]
    [InlineData(1, 7, new[] { "t0", "t1", "t2", "t3", "t4", "t5", "t6", "t7" })]
    public void TheBundlesOfTheChaptersUpToAFewAheadAreLoadedUnlessCached(int ahead, int chapterIndex, string[] expected)
    {
        Set("t0", "t1", "t2", "t3", "t4", "t5", "t6", "t7");
        TileGameConfig.MapConfig = new MapConfig { ThemesToDownloadAhead = ahead };
        TileGameConfig.MapConfig.Validate(true);
        var keeper = new ProgressionMapAssetBundles(chapters, new FakeRecordsForThemes(), bundles);
        var updated = 0;
        keeper.AssetBundlesUpdated += () => updated++;

        // Passes the first level of the chapter: index 3 becomes level 31.
        var loading = keeper.LoadBundles(chapterIndex * 10 + 1);

        Assert.True(loading.IsCompletedSuccessfully);
        Assert.Equal(expected, bundles.Loads);
        // The update is raised once for the whole run, not per bundle, even though each load here
        // came back empty.
        Assert.Equal(1, updated);
    }

    [Fact]
    public void CachedAndEmptyKeysAreNotLoadedAndANewChapterSetLoadsFromThePlayersChapter()
    {
        Set("t0", "", "t2", "t3");
        bundles.CachedFiles["t0"] = "cached";
        // Ten levels won unlock level 11, the first of the chapter at index 1. From there the
        // default configuration reaches at least to index 3, so t3 is requested.
        var keeper = new ProgressionMapAssetBundles(chapters, new FakeRecordsForThemes { MaxLevelNumberWon = 10 }, bundles);
        // Must come before RaiseLoaded, as it is the announcement of the set that starts the
        // loading.
        keeper.Initialize();

        chapters.RaiseLoaded();

        Assert.Equal(["t2", "t3"], bundles.Loads);
        keeper.Dispose();
    }

    [Fact]
    public void TheEightBuiltInThemesFollowTheBuiltInChapterSetAndAreComplete()
    {
        var builtIn = BuiltInThemes.Container.fallbackThemeAssets;
        // The data folder is redirected to the temporary one before the built-in levels are
        // opened.
        DataFolder.Use(folder);
        var levels = BuiltInChapterLevels.Open();
        var keys = levels.ChaptersConfig!.Chapters!.Select(c => c!.Config!.Theme!).ToList();

        // Compares names in order, so the themes must be listed in the same sequence as the
        // chapters that use them.
        Assert.Equal(keys, builtIn.Select(t => t.Name).ToList());
        Assert.Equal(8, builtIn.Select(t => t.MainColor).Distinct().Count());
        foreach (var theme in builtIn)
        {
            Assert.True(theme.IsValid(ThemeAsset.NameForAssetInBundle), theme.Name);
            Assert.Equal((BuiltInThemes.BackgroundWidth, BuiltInThemes.BackgroundHeight), (theme.GameBackgroundSprite!.Texture.Width, theme.GameBackgroundSprite.Texture.Height));
            Assert.Equal(3, theme.SegmentPrefab!.Landmarks.Count);
            Assert.NotEmpty(theme.SegmentPrefab.Layers);
        }

        // Levels of the first three chapters show three different pictures.
        var backgrounds = new GameBackgroundSpriteProviderMap(levels, new AssetBundlesThemeAssetsProvider(BuiltInThemes.Container, levels, null));
        var pictures = new[] { 1, 11, 25 }.Select(backgrounds.GetGameBackgroundSprite).ToList();
        Assert.Equal(["game-background-meadow", "game-background-seaside", "game-background-orchard"], pictures.Select(p => p!.Name));
        // A level number of 151 gets no picture at all, not a fallback one.
        Assert.Null(backgrounds.GetGameBackgroundSprite(151));
    }

    [Fact]
    public void A_larger_background_under_way_is_one_copy_per_thread_so_two_engines_never_paint_the_same_one()
    {
        // PaintedLarger returns the same object to repeated calls on one thread and another object
        // to a different thread.
        var paintLarger = BuiltInThemes.Container.fallbackThemeAssets[4].GameBackgroundSprite!.PaintedLarger!;
        var here = paintLarger(2);
        Assert.Same(here, paintLarger(2));
        PictureInSlices? there = null;
        var other = new Thread(() => there = paintLarger(2));
        other.Start();
        // Join makes sure the other thread has finished and its result is visible here before it
        // is compared.
        other.Join();
        Assert.NotNull(there);
        Assert.NotSame(here, there);
        Assert.Same(here, paintLarger(2));
    }

    /// <summary>
    /// The name check uses the argument, not the Name property: "Theme" is refused here, while the
    /// theme named "a" passes below when given the right name. A background prefab only warns; the
    /// errors are what make the report invalid.
    /// </summary>
    [Fact]
    public void TheBuildReportNamesAWrongNameMissingPiecesAndAnOwnBand()
    {
        var report = new ThemeAsset { Name = "x", BackgroundPrefab = new Platform.Scene.Template<Platform.Scene.Transform>("band", _ => new Platform.Scene.GameObject("band")) }.BuildReport("Theme");
        Assert.Equal(["Asset must be named ThemeAsset.", "SegmentPrefab equals null. ", "GameBackgroundSprite equals null. "], report.Errors);
        Assert.Equal(["BackgroundPrefab is set to 'band'."], report.Warnings);
        Assert.False(report.IsValid);
        Assert.True(Theme("a").IsValid(ThemeAsset.NameForAssetInBundle));
    }
}

/// <summary>
/// Records reduced to one settable number: the highest level won decides both the next unlocked
/// level and which levels count as won.
/// </summary>
internal sealed class FakeRecordsForThemes : IRecords
{
    public float WinRatePercent => float.NaN;

    public int GameResultsCount => 0;

    public int MaxLevelNumberWon { get; set; }

    public int LastLevelUnlockShown { get; set; }

    public int MaxLevelNumberRewarded { get; set; }

    public int LastLevelChapterCompleteShown { get; set; }

    public int MaxMapLevelUnlocked => MaxLevelNumberWon + 1;

    public void AddRecord(int levelNumber, bool isVictory)
    {
    }

    public bool HasWinRecord(int levelNumber) => MaxLevelNumberWon >= levelNumber;
}
