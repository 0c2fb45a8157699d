/*
 * Checks how the number of icon kinds in a level is fitted to the player's results, from the
 * dealing of tiles up to a real game start. LevelLayoutTileCountAdjuster changes the counts of a
 * layout; the attempts and usage strategies turn a win rate into a target for it, and
 * DifficultyAdjustment runs them through a proxy that the chapter config steers. The tests fill
 * the fake records, context, chapter manager and usage journal first, then build the strategies
 * over them through properties. Further tests cover how the usage schema repairs itself in
 * Validate. PlayerPrefs is static, so the constructor swaps in a memory store and Dispose removes
 * it.
 */
using Platform;
using Platform.Storage;
using Tiles.ChapterManagement;
using UsageConfig = Tiles.ChapterManagement.DdaBasedOnUsageConfig;
using Xunit;
using static Tiles.Tests.Core.ChapterTestKit;

namespace Tiles.Tests.Core;

public sealed class DifficultyAdjustmentTests : IDisposable
{
    private readonly LevelLayoutTileCountAdjuster adjuster = new();
    private readonly FakeRecords records = new();
    private readonly FakeDdaContext context = new();
    private readonly FakeChapterLevelManager manager = new();
    private readonly JsonLifetimeStorage storage = new();
    private readonly LevelUsageJournal journal;
    private readonly LevelUsageJournalRandom randomJournal = new();

    public DifficultyAdjustmentTests()
    {
        // The memory store goes in before the journal is made, because the journal keeps its
        // highest pack number in PlayerPrefs.
        PlayerPrefs.Use(new MemoryPreferenceStore());
        journal = new LevelUsageJournal(storage);
    }

    public void Dispose() => PlayerPrefs.Use(null);

    /// <summary>
    /// Builds one position per tile, so the position count equals the sum of the icon counts, which
    /// the adjuster has to preserve. Icon ids are the argument indexes: Layout(9, 3) gives icon 0
    /// nine tiles and icon 1 three, on 12 positions, eight in the first row and four in the second.
    /// </summary>
    private static LevelLayout Layout(params int[] counts)
    {
        var positions = new List<(Vector3Int, char)>();
        for (var i = 0; i < counts.Sum(); i++) positions.Add((new Vector3Int(i % 8, i / 8, 0), 't'));
        return new LevelLayout(positions, counts.Select((c, i) => new TileIcon(i, c)).ToList());
    }

    private static int[] Counts(LevelLayout layout) => layout.TileIcons.Select(i => i.Count).ToArray();

    /// <summary>
    /// Only retries carry weight, so a level's usage equals its retry count and expected pains are
    /// easy to work out: one retry on an earlier level is 1/2, one on the current level is 1/4.
    /// Called without arguments, the range list is empty, not null.
    /// </summary>
    private static UsageConfig UsageSchema(params DifficultyConfig[] ranges) => new()
    {
        DifficultyRanges = ranges.ToList(),
        RetryWeight = 1,
        MaxLevelUsagePrev = 2,
        MaxLevelUsageCurrent = 4,
        PrevLevelsAmount = 5,
        TypesMin = 1,
        TypesMax = 30,
    };

    /// <summary>
    /// Both win rate ends are inclusive. The default limits of 1 and 30 are wide enough that the
    /// difference alone decides the target in tests that leave them out.
    /// </summary>
    private static DifficultyConfig Range(int from, int to, int diff, int min = 1, int max = 30) =>
        new() { WinPercentMin = from, WinPercentMax = to, TileIconsDifference = diff, TileIconsMin = min, TileIconsMax = max };

    /// <summary>
    /// Replaces the whole chapter set in the shared manager, so a second call within a test drops
    /// the earlier config. Call it before adjusting, since the strategies find their schema through
    /// this manager.
    /// </summary>
    private void UseChapter(TileGameSpecificChapterConfig config)
    {
        var set = ChapterSet([100], [(1, 100)]);
        set.Chapters![0]!.Config = config;
        manager.ChaptersConfig = set;
    }

    /// <summary>
    /// Each access builds a new object, here and in the properties below, while the fakes behind
    /// them persist. A test that reads state kept by the object itself, such as the last adjusted
    /// figures, must hold it in a local.
    /// </summary>
    private DdaHelper Helper => new(manager);

    private LevelUsageJournalProvider Journals => new([journal, randomJournal]);

    private UsageDdaStrategy UsageStrategy => new(Helper, records, context, Journals, adjuster);

    private AttemptsDdaStrategy AttemptsStrategy => new(Helper, records, adjuster);

    /// <summary>
    /// The proxy receives both strategies and asks the helper which one the chapter's config calls
    /// for, so a test picks the strategy by the schema it passes to UseChapter.
    /// </summary>
    private DifficultyAdjustment Adjustment => new([new DdaStrategiesProxy(AttemptsStrategy, UsageStrategy, Helper)], context, adjuster);

    /// <summary>
    /// The fifth icon's 12 tiles make four threes, one for each icon that stays, so 12 becomes 15
    /// everywhere.
    /// </summary>
    [Fact]
    public void DecreasingHandsTheLastIconsTilesRoundTheOthersInThrees()
    {
        var layout = Layout(12, 12, 12, 12, 12);
        adjuster.DecreaseTileIconsCountTo(layout, 4);
        Assert.Equal([15, 15, 15, 15], Counts(layout));
        Assert.Equal([0, 1, 2, 3], layout.TileIcons.Select(i => i.Id));
    }

    /// <summary>
    /// The icons removed are the last two in the list, 4 and 5, not the rarest; sorting applies to
    /// those that stay. A cursor that started again for icon 5 would give 9, 6, 6, 9 instead.
    /// </summary>
    [Fact]
    public void DecreasingSortsByCountStablyAndKeepsTheCursorAcrossRemovedIcons()
    {
        var layout = Layout(9, 3, 6, 3, 6, 3);
        adjuster.DecreaseTileIconsCountTo(layout, 4);
        // kept sorted: ids 1 (3), 3 (3), 2 (6), 0 (9); icon 4 gives 3, 3 then icon 5 gives 3 to the third
        Assert.Equal([1, 3, 2, 0], layout.TileIcons.Select(i => i.Id));
        Assert.Equal([6, 6, 9, 9], Counts(layout));
    }

    /// <summary>
    /// The removed icon's 4 tiles go out as 3 and then 1, giving 12 and 10. A target of 0 still
    /// leaves one icon, which takes all 22 tiles, because the positions have to stay covered.
    /// </summary>
    [Fact]
    public void DecreasingMovesARestOfOneOrTwoTilesAsItIs()
    {
        var layout = Layout(9, 9, 4);
        adjuster.DecreaseTileIconsCountTo(layout, 2);
        Assert.Equal([12, 10], Counts(layout));
        adjuster.DecreaseTileIconsCountTo(layout, 0);
        Assert.Equal([22], Counts(layout));
    }

    /// <summary>
    /// Each kind needs at least three tiles: 30 / 11 is 2 in whole numbers, so the target drops to
    /// 30 / 3 = 10. The new icons carry on from the existing ids, 5 to 9.
    /// </summary>
    [Fact]
    public void IncreasingBeyondTheTilesClampsToTheNumberOfThrees()
    {
        var layout = Layout(6, 6, 6, 6, 6);
        using var log = Log.Capture();
        adjuster.IncreaseTileIconsCountTo(layout, 11);
        Assert.Equal(Enumerable.Repeat(3, 10), Counts(layout));
        Assert.Equal(Enumerable.Range(0, 10), layout.TileIcons.Select(i => i.Id));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(
            (LogLevel.Warning, "Can't increase tileIcons from 5 to 11 because numOfTiles(30)/newTilesIconCount(11) is less than 3clamping to 10"),
            (entry.Level, entry.Message));
    }

    /// <summary>
    /// The clamped target can equal or fall below the present number of kinds, and an increase must
    /// then not remove any. Eight tiles in four kinds allow only 8 / 3 = 2, and two tiles allow 0,
    /// yet both layouts stay as they are.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3 }, 5)]
    [InlineData(new[] { 3, 3, 1, 1 }, 5)]
    [InlineData(new[] { 1, 1 }, 3)]
    public void AnIncreaseClampedToNoMoreKindsKeepsTheLayout(int[] counts, int requested)
    {
        var layout = Layout(counts);
        adjuster.IncreaseTileIconsCountTo(layout, requested);
        Assert.Equal(counts, Counts(layout));
    }

    /// <summary>
    /// The 32 tiles make ten threes and a rest of two. Dealt round four icons, the threes give 9,
    /// 9, 6, 6, and the rest goes to the next icon in turn, the third, making it 8.
    /// </summary>
    [Fact]
    public void IncreasingDealsThreesFromTheFirstIconAndKeepsTheRest()
    {
        var layout = Layout(16, 16);
        adjuster.IncreaseTileIconsCountTo(layout, 4);
        Assert.Equal([9, 9, 8, 6], Counts(layout));
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    /// <summary>
    /// Checks the rules that hold for arbitrary counts, including ones that are not multiples of
    /// three: the sum still matches the positions, no icon is left empty and ids stay unique. The
    /// seed and round in the failure text allow a failing case to be replayed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void AdjustedCountsAlwaysCoverThePositionsWithPositiveCounts(int seed)
    {
        var random = new GameRandom(seed);
        for (var round = 0; round < 200; round++)
        {
            var kinds = 1 + random.Next(12);
            var counts = Enumerable.Range(0, kinds).Select(_ => 1 + random.Next(20)).ToArray();
            var layout = Layout(counts);
            var target = 1 + random.Next(40);
            // A target equal to the present number goes to the increase, so that path is also
            // tried with nothing to add.
            if (target < kinds) adjuster.DecreaseTileIconsCountTo(layout, target);
            else adjuster.IncreaseTileIconsCountTo(layout, target);

            Assert.Equal(layout.TilePositions.Count, layout.TileIcons.Sum(i => i.Count));
            Assert.All(layout.TileIcons, i => Assert.True(i.Count > 0, $"seed {seed} round {round}: {string.Join(",", counts)} -> {target}"));
            Assert.Equal(layout.TileIcons.Count, layout.TileIcons.Select(i => i.Id).Distinct().Count());
            // Only an upper bound can be checked, since an increase may be clamped by the number
            // of tiles, and one clamped below the present kinds leaves the layout alone.
            Assert.True(layout.TileIcons.Count <= Math.Max(kinds, target));
            // The generator has to accept the adjusted layout as well: dealing it onto a real
            // board must log no errors.
            var board = new Board(LevelTestKit.Geometry);
            var generator = new BoardGeneratorRandom();
            generator.SetSeed(seed);
            using var log = Log.Capture();
            generator.SetBoardTiles(board, layout);
            Assert.Empty(log.Errors);
        }
    }

    /// <summary>
    /// The unnamed second argument only shows the difference of the range that should match. From
    /// five kinds, 41 falls in the middle range and gives 5 + 1 = 6, and 90 falls in the last and
    /// gives 5 + 2 = 7.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 5)] // 40 is in both the first and the second range: the first wins
    [InlineData(20, 0, 5)] // diff 0: untouched although 5 lies outside its min and max
    [InlineData(41, 1, 6)]
    [InlineData(90, 2, 7)]
    public void TheFirstRangeHoldingTheWinRateDecides(float winRate, int _, int expectedKinds)
    {
        // Well above the 20 games the schema asks for, so the win rate is always used here.
        records.GameResultsCount = 500;
        records.WinRatePercent = winRate;
        UseChapter(new TileGameSpecificChapterConfig
        {
            DdaBasedOnAttemptsConfig = new DdaBasedOnAttemptsConfig
            {
                NumberOfGamesForWinRate = 20,
                DifficultyRanges = [Range(0, 40, 0, 7, 9), Range(40, 60, 1), Range(61, 100, 2)],
            },
        });
        var layout = Layout(6, 6, 6, 6, 6);
        Adjustment.AdjustDifficulty(layout, new NewGameParams(3));
        Assert.Equal(expectedKinds, layout.TileIcons.Count);
    }

    /// <summary>
    /// Starting from five kinds, 5 - 3 = 2 lies inside 1 to 9 and stands, 5 + 4 = 9 is cut to 7,
    /// and 5 - 9 = -4 is raised to 4. Thirty tiles allow ten kinds, so the adjuster's own clamp
    /// plays no part.
    /// </summary>
    [Theory]
    [InlineData(-3, 1, 9, 2)]
    [InlineData(4, 1, 7, 7)]
    [InlineData(-9, 4, 9, 4)]
    public void TheTargetIsClampedToTheRange(int diff, int min, int max, int expected)
    {
        var layout = Layout(6, 6, 6, 6, 6);
        // Just enough games: the schema asks for 1000, but the requirement is capped at 150.
        records.GameResultsCount = 150;
        UseChapter(new TileGameSpecificChapterConfig
        {
            DdaBasedOnAttemptsConfig = new DdaBasedOnAttemptsConfig { NumberOfGamesForWinRate = 1000, DifficultyRanges = [Range(0, 100, diff, min, max)] },
        });
        Adjustment.AdjustDifficulty(layout, new NewGameParams(3));
        Assert.Equal(expected, layout.TileIcons.Count);
        Assert.Equal(30, layout.TileIcons.Sum(i => i.Count));
    }

    /// <summary>
    /// The range's minimum of -10 lets 3 - 5 = -2 through, so the later check has to catch it. It
    /// logs the value and uses 1, which puts all 18 tiles on one icon.
    /// </summary>
    [Fact]
    public void ATargetBelowOneIsLoggedAndMadeOne()
    {
        var layout = Layout(6, 6, 6);
        records.GameResultsCount = 10;
        UseChapter(new TileGameSpecificChapterConfig
        {
            DdaBasedOnAttemptsConfig = new DdaBasedOnAttemptsConfig { NumberOfGamesForWinRate = 5, DifficultyRanges = [Range(0, 100, -5, -10, 10)] },
        });
        using var log = Log.Capture();
        Adjustment.AdjustDifficulty(layout, new NewGameParams(3));
        Assert.Equal([18], Counts(layout));
        Assert.Equal(["Count of tile icons equals -2. It can't be less than 1."], log.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// The same layout goes through both calls: at 149 games it keeps its three kinds, and at 150
    /// it gains two. Its 18 tiles allow six kinds, so five is not clamped.
    /// </summary>
    [Fact]
    public void TooFewRecordedGamesGiveNoAttemptsBasedChange()
    {
        UseChapter(new TileGameSpecificChapterConfig
        {
            DdaBasedOnAttemptsConfig = new DdaBasedOnAttemptsConfig { NumberOfGamesForWinRate = 500, DifficultyRanges = [Range(0, 100, 2)] },
        });
        var layout = Layout(6, 6, 6);
        records.GameResultsCount = 149;
        Adjustment.AdjustDifficulty(layout, new NewGameParams(3));
        Assert.Equal(3, layout.TileIcons.Count);
        records.GameResultsCount = 150; // the smaller of the schema's 500 and 150
        Adjustment.AdjustDifficulty(layout, new NewGameParams(3));
        Assert.Equal(5, layout.TileIcons.Count);
    }

    /// <summary>
    /// Two separate causes, each logged as an error and each leaving the layout alone: first the
    /// schema has no range list, then 55.5 falls in the gap between 50 and 60.
    /// </summary>
    [Fact]
    public void MissingRangesAndUnmatchedWinRatesAreLogged()
    {
        records.GameResultsCount = 10;
        records.WinRatePercent = 55.5f;
        UseChapter(new TileGameSpecificChapterConfig { DdaBasedOnAttemptsConfig = new DdaBasedOnAttemptsConfig { NumberOfGamesForWinRate = 1 } });
        using var log = Log.Capture();
        var layout = Layout(6, 6, 6);
        Adjustment.AdjustDifficulty(layout, new NewGameParams(3));
        UseChapter(new TileGameSpecificChapterConfig
        {
            DdaBasedOnAttemptsConfig = new DdaBasedOnAttemptsConfig { NumberOfGamesForWinRate = 1, DifficultyRanges = [Range(0, 50, 1), Range(60, 100, 1)] },
        });
        Adjustment.AdjustDifficulty(layout, new NewGameParams(3));
        Assert.Equal(["DdaBasedOnAttemptsConfig#DifficultyRanges is null.", "There is no difficulty for win ratio 55.5%."], log.Errors.Select(e => e.Message));
        Assert.Equal(3, layout.TileIcons.Count);
    }

    /// <summary>
    /// A usage schema wins when both are present, so the attempts strategy is chosen only when it
    /// is the sole one. False is also the answer when no settings can be found, so the log entry is
    /// what tells that case apart.
    /// </summary>
    [Fact]
    public void TheChaptersSchemasChooseTheStrategy()
    {
        var usage = new TileGameSpecificChapterConfig { DdaBasedOnUsageConfig = UsageSchema() };
        var both = new TileGameSpecificChapterConfig { DdaBasedOnUsageConfig = UsageSchema(), DdaBasedOnAttemptsConfig = new() };
        var attempts = new TileGameSpecificChapterConfig { DdaBasedOnAttemptsConfig = new() };
        UseChapter(attempts);
        Assert.True(Helper.IsDdaBasedOnAttempts(1));
        UseChapter(usage);
        Assert.False(Helper.IsDdaBasedOnAttempts(1));
        UseChapter(both);
        Assert.False(Helper.IsDdaBasedOnAttempts(1));
        using var log = Log.Capture();
        UseChapter(new TileGameSpecificChapterConfig());
        Assert.False(Helper.IsDdaBasedOnAttempts(1));
        Assert.False(Helper.IsDdaBasedOnAttempts(500));
        manager.ChaptersConfig = null;
        Assert.False(Helper.IsDdaBasedOnAttempts(1));
        // One entry each for the chapter without schemas, for level 500 and for the missing
        // chapter set. The three lookups with a schema add none, as they ran before the capture.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.InvalidData && e.Message == "Invalid or null DDA settings"));
    }

    /// <summary>
    /// Pain is a level's usage divided by its cap, and the win rate is 100 less the combined pain.
    /// The three readings use the same journal data and differ only in the highest level won and
    /// the flow.
    /// </summary>
    [Fact]
    public void TheTrueWinRateWeighsThisLevelAndThePreviousOnes()
    {
        var schema = UsageSchema();
        records.MaxLevelNumberWon = 2;
        journal.AddRetry(1, 1);  // pain 1/2 against the cap for past levels
        journal.AddRetry(3, 2);  // pain 2/4 against the cap for the current level
        var strategy = UsageStrategy;
        Assert.Equal(0.5f, strategy.GetPastPain(schema, 3)); // level 2 has no data and is not counted
        Assert.Equal(25f, strategy.GetTrueWinRate(schema, 3)); // (1 - (0.5 + 0.5 × 0.5)) × 100

        records.MaxLevelNumberWon = 3; // a level already won takes no past pain
        Assert.Equal(50f, strategy.GetTrueWinRate(schema, 3));
        // The flow selects the journal, so the retries recorded above no longer count. Setting the
        // highest won level back to 0 makes level 3 unwon again, so past pain is not left out
        // merely because the level was won.
        context.GameTypeFlow = "SagaRandom";
        records.MaxLevelNumberWon = 0;
        Assert.Equal(100f, strategy.GetTrueWinRate(schema, 3)); // the random journal has nothing for level 3
    }

    /// <summary>
    /// With a cap of 1, odd levels have pain 1 and even ones 0. Level 10 with a reach of 3 averages
    /// levels 7, 8 and 9 to 2/3. The even levels do count, as they hold a record of zero rather
    /// than no data, and a reach of int.MaxValue must stop at level 1 without overflowing.
    /// </summary>
    [Theory]
    [InlineData(1, 5, new int[0])]
    [InlineData(3, 5, new[] { 1, 2 })]
    [InlineData(10, 3, new[] { 7, 8, 9 })]
    [InlineData(10, int.MaxValue, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void PastPainAveragesTheLevelsInReach(int level, int prevLevels, int[] counted)
    {
        var schema = UsageSchema();
        schema.PrevLevelsAmount = prevLevels;
        schema.MaxLevelUsagePrev = 1;
        // Levels at and above the tested one are filled too, so counting any of them would change
        // the average.
        for (var k = 1; k < 12; k++) journal.SetLevelUsageData(k, new LevelUsageData { RetryUsage = k % 2 });
        var expected = counted.Length == 0 ? 0f : counted.Average(k => k % 2);
        Assert.Equal(expected, UsageStrategy.GetPastPain(schema, level), 5);
    }

    /// <summary>
    /// A zero cap cannot be divided by, so the pain is defined as 1 even for a level without any
    /// usage, and the win rate of the untouched level 8 becomes 0.
    /// </summary>
    [Fact]
    public void ACapOfZeroMakesAnyLevelFullyPainful()
    {
        var schema = UsageSchema();
        schema.MaxLevelUsageCurrent = 0;
        var strategy = UsageStrategy;
        Assert.Equal(1f, strategy.GetLevelPain(schema, new LevelUsageData(), 0));
        Assert.Equal(1f, strategy.GetLevelPain(schema, new LevelUsageData { RetryUsage = 3 }, 0));
        Assert.Equal(0f, strategy.GetTrueWinRate(schema, 8));
        schema.PowerUpUndoWeight = 0.5f;
        // 1 × 0.5 for the undo plus 4 × 1 for the retries; the seven shuffles add nothing because
        // their weight is zero.
        Assert.Equal(4.5f, strategy.GetLevelUsage(schema, new LevelUsageData { UndoUsage = 1, RetryUsage = 4, ShuffleUsage = 7 }));
    }

    /// <summary>
    /// The weights are different primes, so a counter paired with the wrong weight shows up in the
    /// result. The last row adds them all: 2 + 6 + 15 + 28 + 55 = 106.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 2f)]
    [InlineData(0, 1, 0, 0, 0, 3f)]
    [InlineData(0, 0, 1, 0, 0, 5f)]
    [InlineData(0, 0, 0, 1, 0, 7f)]
    [InlineData(0, 0, 0, 0, 1, 11f)]
    [InlineData(1, 2, 3, 4, 5, 106f)]
    public void EveryUsageTermCountsWithItsOwnWeight(int undo, int magicMatch, int shuffle, int revives, int retries, float expected)
    {
        var schema = UsageSchema();
        (schema.PowerUpUndoWeight, schema.PowerUpMagicMatchWeight, schema.PowerUpShuffleWeight, schema.ReviveWeight, schema.RetryWeight) = (2, 3, 5, 7, 11);
        var usage = new LevelUsageData { UndoUsage = undo, MagicMatchUsage = magicMatch, ShuffleUsage = shuffle, RevivesUsage = revives, RetryUsage = retries };
        Assert.Equal(expected, UsageStrategy.GetLevelUsage(schema, usage));
    }

    /// <summary>
    /// -1 lies outside the 0 to 100 scale, so callers can tell a missing journal from a real win
    /// rate of 0.
    /// </summary>
    [Fact]
    public void AnUnsupportedFlowHasNoTrueWinRate()
    {
        context.GameTypeFlow = "DcCurrentScrapbook";
        using var log = Log.Capture();
        Assert.Equal(-1f, UsageStrategy.GetTrueWinRate(UsageSchema(), 4));
        Assert.Equal([(LogLevel.Warning, "No level usage journal for game flow type DcCurrentScrapbook")], log.Entries.Select(e => (e.Level, e.Message)));
    }

    /// <summary>
    /// Three retries of the four tolerated give a win rate of 25, which selects the first range: 6
    /// - 2 = 4. That would be 4 without any clamping, so the last assertion is the one that proves
    /// the patch. It also shows that the limits are written into the schema's own range objects,
    /// replacing 1 and 30.
    /// </summary>
    [Fact]
    public void TheUsageStrategyPatchesTheRangesWithTheSchemasBounds()
    {
        var schema = UsageSchema(Range(0, 60, -2, 1, 30), Range(61, 100, 1, 1, 30));
        schema.TypesMin = 4;
        schema.TypesMax = 4;
        UseChapter(new TileGameSpecificChapterConfig { DdaBasedOnUsageConfig = schema });
        var layout = Layout(6, 6, 6, 6, 6, 6);
        journal.AddRetry(5, 3);
        Adjustment.AdjustDifficulty(layout, new NewGameParams(5));
        Assert.Equal(4, layout.TileIcons.Count);
        Assert.All(schema.DifficultyRanges!, r => Assert.Equal((4, 4), (r.TileIconsMin, r.TileIconsMax)));
    }

    /// <summary>
    /// The default and adjusted figures describe the last play that was really adjusted. A skipped
    /// play must change neither them nor its layout.
    /// </summary>
    [Fact]
    public void UnsupportedAndTutorialPlaysKeepTheLastAdjustedFigures()
    {
        UseChapter(new TileGameSpecificChapterConfig
        {
            DdaBasedOnAttemptsConfig = new DdaBasedOnAttemptsConfig { NumberOfGamesForWinRate = 0, DifficultyRanges = [Range(0, 100, 1)] },
        });
        var adjustment = Adjustment;
        adjustment.AdjustDifficulty(Layout(6, 6, 6), new NewGameParams(1));
        Assert.Equal((3, 4), (adjustment.TileIconsCountDefault, adjustment.TileIconsCountAdjusted));

        // Each change undoes the one before it, so that exactly one reason to skip applies at a
        // time: the tutorial, then the level type, then the flow.
        foreach (var change in new Action[] { () => context.IsTutorial = true, () => { context.IsTutorial = false; context.LevelType = "tetris"; }, () => { context.LevelType = "goals"; context.GameTypeFlow = "DcCurrentScrapbook"; } })
        {
            change();
            var layout = Layout(6, 6, 6, 6, 6);
            adjustment.AdjustDifficulty(layout, new NewGameParams(1));
            Assert.Equal(5, layout.TileIcons.Count);
            Assert.Equal((3, 4), (adjustment.TileIconsCountDefault, adjustment.TileIconsCountAdjusted));
        }
    }

    /// <summary>
    /// The tutorial flag turns the strategies off, which leaves the limit on drawable icons as the
    /// only thing that can act. It applies to tutorials too, and the 36 tiles are redistributed
    /// rather than lost.
    /// </summary>
    [Fact]
    public void MoreKindsThanTheGameTypeCanDrawAreCutDown()
    {
        context.AvailableTileIconsCount = 4;
        context.IsTutorial = true;
        var layout = Layout(6, 6, 6, 6, 6, 6);
        using var log = Log.Capture();
        Adjustment.AdjustDifficulty(layout, new NewGameParams(1));
        Assert.Equal(4, layout.TileIcons.Count);
        Assert.Equal(36, layout.TileIcons.Sum(i => i.Count));
        Assert.Equal([(LogLevel.InvalidData, "Tile icons count is bigger than icons count")], log.Entries.Select(e => (e.Level, e.Message)));
    }

    /// <summary>
    /// The target is absolute, not a difference: the same layout goes from five kinds down to
    /// three, the provider's initial count, and then up to six.
    /// </summary>
    [Fact]
    public void TheTypeCountStrategyAimsAtAFixedNumberOfKinds()
    {
        var provider = new TypeCountProvider();
        var strategy = new TypeCountDdaStrategy(provider, adjuster);
        var layout = Layout(6, 6, 6, 6, 6);
        strategy.AdjustDifficulty(layout, new NewGameParams(1));
        Assert.Equal(3, layout.TileIcons.Count);
        provider.TypeCount = 6;
        strategy.AdjustDifficulty(layout, new NewGameParams(1));
        Assert.Equal(6, layout.TileIcons.Count);
    }

    /// <summary>
    /// Messages come out in a fixed order, not in the order of the JSON keys. The result is an
    /// error although the values have been repaired: 0 was raised to 1 and 2 lowered to 1.
    /// </summary>
    [Fact]
    public void ValidationReportsIntRulesBeforeFloatRulesWhateverTheKeyOrder()
    {
        var a = FromJson<UsageConfig>("""{"retry_weight":2,"types_min":0,"types_max":3}""");
        var b = FromJson<UsageConfig>("""{"types_max":3,"types_min":0,"retry_weight":2}""");
        foreach (var schema in new[] { a, b })
        {
            using var log = Log.Capture();
            var result = schema.Validate(false);
            Assert.Equal(ValidationResult.ResultType.Error, result.Type);
            Assert.Equal(
                ["'DdaBasedOnUsageConfig.TypesMin' does not belong to [1 - 2147483647] range.", "'DdaBasedOnUsageConfig.RetryWeight' does not belong to [0 - 1] range."],
                result.Messages);
            Assert.Equal(result.Messages, log.Entries.Select(e => e.Message));
            Assert.Equal((1, 3, 1f), (schema.TypesMin, schema.TypesMax, schema.RetryWeight));
        }
    }

    /// <summary>
    /// Absent keys keep their defaults, which explains several rows: retry weight is 1 by default,
    /// so an undo weight of 1 makes the sum 2, and an empty object fails only on the two type
    /// limits, which default to 0. In the last row the negative revive weight becomes 0, so the sum
    /// is 1 again and no fifth message follows.
    /// </summary>
    public static TheoryData<string, string[]> SchemaRepairs => new()
    {
        { """{"retry_weight":0,"types_min":1,"types_max":1}""", ["Sum of weight isn't equal 1."] },
        { """{"retry_weight":1,"powerup_undo_weight":1,"types_min":1,"types_max":1}""", ["Sum of weight isn't equal 1."] },
        { """{"types_min":5,"types_max":3}""", ["types_min is bigger than types_max"] },
        { "{}", ["'DdaBasedOnUsageConfig.TypesMin' does not belong to [1 - 2147483647] range.", "'DdaBasedOnUsageConfig.TypesMax' does not belong to [1 - 2147483647] range."] },
        {
            """{"prev_levels_amount":0,"types_min":1,"types_max":1,"revive_weight":-1,"max_level_usage_prev":-1,"max_level_usage_current":-2}""",
            [
                "'DdaBasedOnUsageConfig.PrevLevelsAmount' does not belong to [1 - 2147483647] range.",
                "'DdaBasedOnUsageConfig.ReviveWeight' does not belong to [0 - 1] range.",
                "'DdaBasedOnUsageConfig.MaxLevelUsagePrev' does not belong to [0 - 3.402823E+38] range.",
                "'DdaBasedOnUsageConfig.MaxLevelUsageCurrent' does not belong to [0 - 3.402823E+38] range.",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(SchemaRepairs))]
    public void ValidationRepairsTheSchema(string json, string[] messages)
    {
        var schema = FromJson<UsageConfig>(json);
        using var log = Log.Capture();
        Assert.Equal(messages, schema.Validate(false).Messages);
        Assert.Equal(messages, log.Entries.Select(e => e.Message));
        // Whatever the input, a validated schema has weights that add up to 1, ordered type limits
        // and no negative caps. The strategies rely on these without checking again in the cases
        // below as well as above.
        var sum = schema.RetryWeight + schema.PowerUpUndoWeight + schema.PowerUpShuffleWeight + schema.PowerUpMagicMatchWeight + schema.ReviveWeight;
        Assert.Equal(1f, sum, 5);
        Assert.True(schema.TypesMin <= schema.TypesMax);
        Assert.True(schema.PrevLevelsAmount >= 1 && schema.MaxLevelUsagePrev >= 0 && schema.MaxLevelUsageCurrent >= 0);
    }

    /// <summary>
    /// A sum of 0 cannot be scaled, so retry goes back to 1 and the others to 0. Any other sum is
    /// divided out: 0.5 + 1 + 0.5 = 2 turns the weights into 0.25, 0.5 and 0.25.
    /// </summary>
    [Fact]
    public void ZeroWeightsRestoreTheDefaultsAndOtherSumsAreNormalised()
    {
        var zero = FromJson<UsageConfig>("""{"retry_weight":0,"types_min":1,"types_max":1}""");
        zero.Validate(false);
        Assert.Equal((1f, 0f), (zero.RetryWeight, zero.PowerUpUndoWeight));
        var two = FromJson<UsageConfig>("""{"retry_weight":0.5,"powerup_shuffle_weight":1,"revive_weight":0.5,"types_min":1,"types_max":1}""");
        two.Validate(false);
        Assert.Equal((0.25f, 0.5f, 0.25f), (two.RetryWeight, two.PowerUpShuffleWeight, two.ReviveWeight));
        // Not validated, so these are the bare defaults. Both type limits are 0 here, which
        // Validate would raise to 1.
        var absent = FromJson<UsageConfig>("""{}""");
        Assert.Equal((1, 1f, 0f, 0f, 0f, 0, 0), (absent.PrevLevelsAmount, absent.RetryWeight, absent.ReviveWeight, absent.MaxLevelUsagePrev, absent.MaxLevelUsageCurrent, absent.TypesMin, absent.TypesMax));
    }

    /// <summary>
    /// A dry run only silences the messages and the log and reports success; it still changes the
    /// schema, so it cannot be used to inspect one without side effects.
    /// </summary>
    [Fact]
    public void ADryRunRepairsWithoutReporting()
    {
        var schema = FromJson<UsageConfig>("""{"retry_weight":0,"types_min":0,"types_max":0}""");
        using var log = Log.Capture();
        var result = schema.Validate(true);
        Assert.Equal((ValidationResult.ResultType.Success, (List<string>?)null), (result.Type, result.Messages));
        Assert.Empty(log.Entries);
        Assert.Equal((1, 1, 1f), (schema.TypesMin, schema.TypesMax, schema.RetryWeight));
    }

    /// <summary>
    /// Runs the whole loop: a lost game is logged as a retry, the retry lowers the win rate, and
    /// the next start deals fewer kinds.
    /// </summary>
    [Fact]
    public void RecordedRetriesDealFewerIconKindsOnTheNextPlay()
    {
        // The sample classic level: 48 tiles in 8 kinds. Win rates below 50 remove two kinds.
        var schema = UsageSchema(Range(0, 49, -2), Range(50, 100, 0));
        UseChapter(new TileGameSpecificChapterConfig { DdaBasedOnUsageConfig = schema });
        var harness = new PlayHarness(seed: 5, difficultyAdjustment: Adjustment);
        var level = harness.Sample(LevelType.Classic);
        var logger = new LevelUsageLogger(Journals, records);
        // Level 12 is the next one to win, and only losses on that level are written to the
        // sequential journal.
        records.MaxLevelNumberWon = 11;

        // Counts the kinds on the board actually dealt, not in the layout, and checks that the
        // adjustment never changes the number of tiles.
        int KindsDealt()
        {
            harness.Start(level, levelNumber: 12);
            var board = harness.Game!.Board;
            Assert.Equal(48, board.TilesCount);
            return board.Select(t => t.TileIcon).Distinct().Count();
        }

        void Lose() => logger.HandleGameFinished(false, new GameStateData { LevelNumber = 12, GameTypeFlow = DdaHelper.SagaSequentialFlow });

        Assert.Equal(8, KindsDealt());
        Lose();
        Assert.Equal(8, KindsDealt()); // one retry of the four the schema tolerates: win rate 75
        Lose();
        Lose();
        Assert.Equal(6, KindsDealt()); // three retries: win rate 25
        // The level itself keeps its eight kinds, so a cut does not add up over repeated plays.
        Assert.Equal(8, level.TileIcons.Count);
    }
}
