/*
 * Sets up a small journal world in a temporary folder, so that tests can refresh categories, win
 * chapters and read unseen states without a network. The rig's constructor clears the static
 * state, installs the preference store and the configs, writes the category JSON to a file, then
 * builds the category manager and, on top of it, the unseen handler. A test calls Refresh to take
 * in the set and CompleteChapter to move the player's record. Because the store and the configs
 * are static, one rig must be disposed before the next is built.
 */
using Harborlin;
using Platform;
using Platform.Storage;
using Tiles.ChapterManagement;
using Tiles.Tests.Progression;

namespace Tiles.Tests.Journal;

/// <summary>Chapter sets for the journal's tests.</summary>
internal static class JournalChapters
{
    /// <summary>Chapters of two levels each, one per theme, in order.</summary>
    public static TileGameChaptersConfig Set(params string[] themes)
    {
        // Ids follow the argument order from 1: Set("a", "d") gives a the id 1 and d the id 2. A
        // repeated theme makes a second chapter with the same theme.
        var set = new TileGameChaptersConfig
        {
            Id = 3,
            Chapters = themes.Select((t, i) => (TileGameChapterConfig?)new TileGameChapterConfig
            {
                Id = i + 1, Name = "Chapter " + t, LevelsCount = 2, Config = new TileGameSpecificChapterConfig { Theme = t },
            }).ToList(),
            LevelPackConfigs = [],
        };
        set.Initialize();
        return set;
    }
}

/// <summary>
/// The journal's model over a small set: category 1 of themes a, b, c; category 2 of d alone; category 3 of b and e
/// (b is in two categories); category 11 of f. Chapters (two levels each): a, d, b, c, x (in no category), f.
/// </summary>
internal sealed class JournalModelRig : IDisposable
{
    public const string Url = "https://content.example/journal/category_set.json";

    /// <summary>
    /// Theme e has no chapter in the rig, and ids 1 and 11 share their first digit, which catches
    /// key matching that is too loose.
    /// </summary>
    public static readonly string SetJson = """
        { "name": "Test", "categories": [
          { "id": 1, "loc_key_title": "CAT_ONE", "asset_bundle_category": "cat_one", "asset_bundles_in_category": ["a", "b", "c"] },
          { "id": 2, "loc_key_title": "CAT_TWO", "asset_bundle_category": "cat_two", "asset_bundles_in_category": ["d"] },
          { "id": 3, "loc_key_title": "CAT_THREE", "asset_bundle_category": "cat_three", "asset_bundles_in_category": ["b", "e"] },
          { "id": 11, "loc_key_title": "CAT_ELEVEN", "asset_bundle_category": "cat_eleven", "asset_bundles_in_category": ["f"] }
        ] }
        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "journal-" + Guid.NewGuid().ToString("N"));

    public JournalModelRig(string? setJson = null, bool journalOn = true, string? url = Url, int won = 0, IPreferenceStore? store = null)
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(folder);
        // Two rigs given the same store act as two sessions of one player.
        Store = store ?? new MemoryPreferenceStore();
        PlayerPrefs.Use(Store);
        TileGameConfig.PolaroidsJournalConfig = new PolaroidsJournalConfig { Enabled = journalOn };
        TileGameConfig.CategorySetConfig = new CategorySetConfig { Url = url };
        SetFile = Path.Combine(folder, "set.json");
        File.WriteAllText(SetFile, setJson ?? SetJson);
        Chapters.ChaptersConfig = JournalChapters.Set("a", "d", "b", "c", "x", "f");
        PlayerRecords = new Records();
        if (won > 0) PlayerRecords.MaxLevelNumberWon = won;
        // The fake download returns a finished task, which lets Refresh run without waiting. It
        // notes the URL even when offline, and reads Offline at each call, so a test can change it
        // between refreshes.
        Manager = new TileGameCategorySetManager(MarkRecords, Chapters, PlayerRecords, () => null, u =>
        {
            Downloads.Add(u);
            return Task.FromResult(Offline ? null : (string?)SetFile);
        });
        Unseen = new UnseenStateHandler(Manager);
    }

    public IPreferenceStore Store { get; }

    public CapturingLogSink LogCapture { get; } = Log.Capture();

    public string SetFile { get; }

    public List<string> Downloads { get; } = new();

    /// <summary>The download fails (no network).</summary>
    public bool Offline { get; set; }

    public RewardChapterManager Chapters { get; } = new();

    public Records PlayerRecords { get; }

    public PolaroidRecordsProvider MarkRecords { get; } = new();

    public TileGameCategorySetManager Manager { get; }

    public UnseenStateHandler Unseen { get; }

    /// <summary>
    /// Throws when the task is still running instead of blocking the test; GetResult then rethrows
    /// a failed refresh with its own exception.
    /// </summary>
    public void Refresh()
    {
        var task = Manager.RefreshCurrentCategories();
        if (!task.IsCompleted) throw new InvalidOperationException("The refresh did not finish at once.");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Wins the last level of the chapter of <paramref name="theme"/> (the first chapter of it).</summary>
    public void CompleteChapter(string theme)
    {
        var config = Chapters.ChaptersConfig!;
        var chapter = config.Chapters![config.GetChapterIndexForTheme(theme)]!;
        // The record is a single highest level, so completing f, the last chapter, also passes the
        // chapters before it.
        PlayerRecords.MaxLevelNumberWon = chapter.LevelNumberFinish;
    }

    public TileGameChapterCategory Category(int id) => Manager.Categories.Single(c => c.Id == id);

    /// <summary>
    /// The handler goes before the manager it was built on. A store passed in by the caller is not
    /// disposed, so its contents outlive the rig.
    /// </summary>
    public void Dispose()
    {
        Unseen.Dispose();
        Manager.Dispose();
        LogCapture.Dispose();
        PlayerPrefs.Use(null);
        StaticState.ResetAll();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
