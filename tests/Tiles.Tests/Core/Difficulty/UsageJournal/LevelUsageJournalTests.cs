/*
 * Checks how power-up, revive and retry counts are stored per level, and which finished games add
 * to them. LevelUsageJournal keeps sequential levels in packs of twenty in a lifetime storage and
 * notes the highest pack in PlayerPrefs, while LevelUsageJournalRandom remembers just one level.
 * LevelUsageLogger decides whether a finished game counts and passes it to the journal that the
 * provider finds for its flow. Several tests open a second journal over the same storage, to tell
 * stored data from cached data. The static PlayerPrefs gets a memory store before each test and is
 * reset after it.
 */
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Core;

public sealed class LevelUsageJournalTests : IDisposable
{
    private readonly MemoryPreferenceStore prefs = new();
    private readonly JsonLifetimeStorage storage = new();

    public LevelUsageJournalTests() => PlayerPrefs.Use(prefs);

    public void Dispose() => PlayerPrefs.Use(null);

    /// <summary>
    /// Counts of zero are left out of the dictionary, so the journal has to read a missing key as
    /// zero. The unknown power-up is always present with 9 uses and must not turn up in any
    /// counter.
    /// </summary>
    private static GameStateData Attempt(int level, string flow = "SagaSequential", int undo = 0, int magic = 0, int shuffle = 0, int revives = 0)
    {
        var usage = new Dictionary<string, int>();
        if (undo > 0) usage["powerup_undo"] = undo;
        if (magic > 0) usage["powerup_magicmatch"] = magic;
        if (shuffle > 0) usage["powerup_shuffle"] = shuffle;
        usage["powerup_other"] = 9;
        return new GameStateData { LevelNumber = level, GameTypeFlow = flow, PowerUpsUsage = usage, RewardedRevivesReceived = revives };
    }

    /// <summary>
    /// Puts the counters in a comparable order: undo, magic match, shuffle, revives, retries. Null
    /// stays null, so a slot without data is not confused with a record of zeros.
    /// </summary>
    private static (int U, int M, int S, int Rv, int Rt)? Counters(LevelUsageData? d) =>
        d is null ? null : (d.UndoUsage, d.MagicMatchUsage, d.ShuffleUsage, d.RevivesUsage, d.RetryUsage);

    /// <summary>
    /// Levels count from 1, so the pack is (level - 1) / 20 and the slot is the remainder: level 40
    /// gives 39, thus pack 1 and slot 19, and level 401 opens pack 20.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(20, 0, 19)]
    [InlineData(21, 1, 0)]
    [InlineData(40, 1, 19)]
    [InlineData(401, 20, 0)]
    public void LevelsLiveInPacksOfTwenty(int level, int pack, int slot)
    {
        var journal = new LevelUsageJournal(storage);
        journal.AddRetry(level, 2);
        var stored = JObject.Parse(storage.Entries.Single(e => e.Key == "hrl_past_levels_usages_" + pack).Value);
        var slots = (JArray)stored["lu"]!;
        Assert.Equal(20, slots.Count);
        Assert.Equal(2, (int)slots[slot]["rt"]!);
        // Slots never written are stored as null, not as records of zeros, because past pain skips
        // levels without data.
        Assert.Equal(19, slots.Count(s => s.Type == JTokenType.Null));
        Assert.Equal(pack, prefs.GetInt("hrl_max_level_usage_pack_ever_requested"));
    }

    /// <summary>
    /// The level has to be rejected before any arithmetic: for 0, -1 / 20 rounds to pack 0, and
    /// int.MinValue - 1 overflows. Neither reading with creation nor adding may leave a trace in
    /// the storage or the preferences.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-19)]
    [InlineData(int.MinValue)]
    public void LevelsBelowOneHaveNoSlot(int level)
    {
        var journal = new LevelUsageJournal(storage);
        Assert.Null(journal.GetLevelUsageData(level, true));
        journal.AddRetry(level, 1);
        journal.AddLevelUsagesFromGameState(Attempt(level, undo: 1));
        Assert.Empty(storage.Entries);
        Assert.False(prefs.HasKey("hrl_max_level_usage_pack_ever_requested"));
    }

    /// <summary>
    /// Reading is enough to raise the mark, even when no data exists: level 95 gives 94 / 20 = 4.
    /// The later read in pack 0 must not lower it.
    /// </summary>
    [Fact]
    public void TheHighestPackOnlyGrows()
    {
        var journal = new LevelUsageJournal(storage);
        journal.GetLevelUsageData(95, false);
        journal.GetLevelUsageData(3, false);
        Assert.Equal(4, prefs.GetInt("hrl_max_level_usage_pack_ever_requested"));
    }

    /// <summary>
    /// Each call adds to the counters already there. The second argument of GetLevelUsageData
    /// decides what an empty slot gives: null, or a new record of zeros.
    /// </summary>
    [Fact]
    public void UsageAndRetriesAccumulateAndSurviveANewJournal()
    {
        var journal = new LevelUsageJournal(storage);
        Assert.Null(journal.GetLevelUsageData(7, false));
        journal.AddLevelUsagesFromGameState(Attempt(7, undo: 2, shuffle: 1, revives: 1));
        journal.AddLevelUsagesFromGameState(Attempt(7, magic: 3));
        journal.AddRetry(7, 1);
        Assert.Equal((2, 3, 1, 1, 1), Counters(journal.GetLevelUsageData(7, false)));

        var again = new LevelUsageJournal(storage);
        Assert.Equal((2, 3, 1, 1, 1), Counters(again.GetLevelUsageData(7, false)));
        Assert.Null(again.GetLevelUsageData(8, false));
        Assert.Equal((0, 0, 0, 0, 0), Counters(again.GetLevelUsageData(8, true)));
    }

    /// <summary>
    /// Uses real files in a temporary folder, with a new storage object for reopening, so the
    /// values can only come from disk. Level 33 belongs to pack 1, hence the file name.
    /// </summary>
    [Fact]
    public void TheJournalKeepsItsPacksInTheSdksSimpleStorage()
    {
        var folder = Directory.CreateTempSubdirectory("tiles-journal-");
        try
        {
            DataFolder.Use(folder.FullName);
            new LevelUsageJournal(new SimpleStorageLifetimeStorage(new Harborlin.SimpleStorage())).AddLevelUsagesFromGameState(Attempt(33, undo: 4));
            var reopened = new LevelUsageJournal(new SimpleStorageLifetimeStorage(new Harborlin.SimpleStorage()));
            Assert.Equal((4, 0, 0, 0, 0), Counters(reopened.GetLevelUsageData(33, false)));
            Assert.Contains(Directory.EnumerateFiles(Path.Combine(folder.FullName, "SimpleStorage")), f => Path.GetFileName(f).StartsWith("hrl_past_levels_usages_1", StringComparison.Ordinal));
        }
        finally
        {
            // DataFolder is static, so it is reset before the folder is deleted; later tests would
            // otherwise point at a folder that is gone.
            DataFolder.Use(null);
            folder.Delete(true);
        }
    }

    /// <summary>
    /// Levels 5 and 50 lie in packs 0 and 2. The clearing journal has loaded only pack 0, yet pack
    /// 2 must go as well, from its own view and from the storage.
    /// </summary>
    [Fact]
    public void ClearingForgetsEveryPackEverComputedCachedOrNot()
    {
        var writer = new LevelUsageJournal(storage);
        writer.AddRetry(5, 1);
        writer.AddRetry(50, 1);
        var clearer = new LevelUsageJournal(storage);
        clearer.GetLevelUsageData(5, false); // caches pack 0 only
        clearer.ClearJournal();

        Assert.Null(clearer.GetLevelUsageData(5, false));
        Assert.Null(clearer.GetLevelUsageData(50, false));
        Assert.Null(new LevelUsageJournal(storage).GetLevelUsageData(50, false));
        // Checked after the reads above, so it also shows that looking up an empty level does not
        // write a pack back. The highest pack number survives the clearing.
        Assert.DoesNotContain(storage.Entries, e => e.Key.StartsWith("hrl_past_levels_usages_", StringComparison.Ordinal));
        Assert.Equal(2, prefs.GetInt("hrl_max_level_usage_pack_ever_requested"));
        Assert.Equal("hrl_past_levels_usages_{0}", clearer.GetStoragePathTemplate());
    }

    /// <summary>
    /// Unlike the Add methods this overwrites the slot, and it is stored at once, since a new
    /// journal sees the change. Passing null empties the slot again.
    /// </summary>
    [Fact]
    public void SetLevelUsageDataReplacesTheSlot()
    {
        var journal = new LevelUsageJournal(storage);
        journal.SetLevelUsageData(12, new LevelUsageData { RetryUsage = 5, UndoUsage = 1 });
        Assert.Equal((1, 0, 0, 0, 5), Counters(new LevelUsageJournal(storage).GetLevelUsageData(12, false)));
        journal.SetLevelUsageData(12, null);
        Assert.Null(new LevelUsageJournal(storage).GetLevelUsageData(12, false));
    }

    /// <summary>
    /// Level 20 needs slot 19, which none of these packs has, so the list must be filled up to
    /// twenty first. Slots that were stored keep their data: level 1 still has its 3 retries in the
    /// first case.
    /// </summary>
    [Theory]
    [InlineData("""{"lu":[{"rt":3}]}""")]
    [InlineData("""{"lu":null}""")]
    [InlineData("""{}""")]
    public void AStoredPackWithTooFewSlotsGetsEmptyOnes(string stored)
    {
        storage.Entries["hrl_past_levels_usages_0"] = stored;
        var journal = new LevelUsageJournal(storage);
        journal.AddRetry(20, 1);
        Assert.Equal(1, journal.GetLevelUsageData(20, false)!.RetryUsage);
        Assert.Equal(stored.Contains("rt", StringComparison.Ordinal) ? 3 : null, journal.GetLevelUsageData(1, false)?.RetryUsage);
    }

    /// <summary>
    /// Only one level is held, so adding to level 41 discards the counts of level 40. Asking for 40
    /// then gives zeros and not null, even without the creation flag, which differs from the
    /// sequential journal.
    /// </summary>
    [Fact]
    public void RandomLevelsAccumulateOnlyWhileTheSameLevelRepeats()
    {
        var journal = new LevelUsageJournalRandom();
        journal.AddLevelUsagesFromGameState(Attempt(40, "SagaRandom", undo: 1));
        journal.AddRetry(40, 1);
        Assert.Equal((1, 0, 0, 0, 1), Counters(journal.GetLevelUsageData(40, false)));
        journal.AddRetry(41, 1);
        Assert.Equal((0, 0, 0, 0, 0), Counters(journal.GetLevelUsageData(40, false)));
    }

    /// <summary>
    /// An unknown flow gives null and one log entry that carries the exception, which is not
    /// thrown, so callers have to handle null.
    /// </summary>
    [Fact]
    public void TheProviderFindsJournalsByFlow()
    {
        var sequential = new LevelUsageJournal(storage);
        var random = new LevelUsageJournalRandom();
        var provider = new LevelUsageJournalProvider([sequential, random]);
        Assert.Same(sequential, provider.GetJournal("SagaSequential"));
        Assert.Same(random, provider.GetJournal("SagaRandom"));
        using var log = Log.Capture();
        Assert.Null(provider.GetJournal("DcCurrentScrapbook"));
        var entry = Assert.Single(log.Entries);
        Assert.Equal("No level usage journal for game flow type DcCurrentScrapbook", entry.Message);
        Assert.IsType<ArgumentException>(entry.Exception);
    }

    /// <summary>
    /// A loss counts when the level is one above the highest won, a win when it equals it, because
    /// the record has already moved by then. With 6 as the highest, a loss on 3 or 9 and a win on 4
    /// are therefore ignored.
    /// </summary>
    [Fact]
    public void OnlyTheFrontierLevelOfTheMapCollectsUsage()
    {
        var records = new FakeRecords { MaxLevelNumberWon = 5 };
        var journal = new LevelUsageJournal(storage);
        var random = new LevelUsageJournalRandom();
        var logger = new LevelUsageLogger(new LevelUsageJournalProvider([journal, random]), records);

        logger.HandleGameFinished(false, Attempt(6, undo: 1));
        Assert.Equal((1, 0, 0, 0, 1), Counters(journal.GetLevelUsageData(6, false)));

        records.MaxLevelNumberWon = 6; // the win is recorded before the journal hears of it
        logger.HandleGameFinished(true, Attempt(6, shuffle: 2));
        // The win adds its two shuffles to the counts of the earlier loss, but no retry.
        Assert.Equal((1, 0, 2, 0, 1), Counters(journal.GetLevelUsageData(6, false)));

        logger.HandleGameFinished(false, Attempt(3, undo: 1));
        logger.HandleGameFinished(true, Attempt(4, undo: 1));
        logger.HandleGameFinished(false, Attempt(9, undo: 1));
        Assert.Null(journal.GetLevelUsageData(3, false));
        Assert.Null(journal.GetLevelUsageData(4, false));
        Assert.Null(journal.GetLevelUsageData(9, false));

        // Random levels have no such limit: level 2 is recorded although level 6 has been won.
        logger.HandleGameFinished(false, Attempt(2, "SagaRandom", revives: 1));
        Assert.Equal((0, 0, 0, 1, 1), Counters(random.GetLevelUsageData(2, false)));

        // Level 7 would be the next to win, so only the flow keeps it out. It must do so silently,
        // without the warning the provider gives for unknown flows.
        using var log = Log.Capture();
        logger.HandleGameFinished(false, Attempt(7, "DcCurrentScrapbook", undo: 1));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The value is read once and then cached, so a direct write to the store, the 9 here, goes
    /// unnoticed, while setting Value updates both.
    /// </summary>
    [Fact]
    public void TypedPreferencesReadOnceAndWriteThrough()
    {
        prefs.SetInt("k", 4);
        var value = new PlayerPrefsValueInt("k", 0, false);
        Assert.Equal(4, value.Value);
        prefs.SetInt("k", 9);
        Assert.Equal(4, value.Value);
        value.Value = 5;
        Assert.Equal(5, prefs.GetInt("k"));
        var flag = new PlayerPrefsValueBool("b", true, false);
        Assert.True(flag.Value);
        flag.Value = false;
        // The default of 7 shows that false is really stored as 0 and not just missing.
        Assert.Equal(0, prefs.GetInt("b", 7));
    }
}
