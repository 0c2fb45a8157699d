using System.Globalization;
using Harborlin;
using Platform;
using Tiles;
using Tiles.ChapterManagement;

namespace LevelGenerator;

/// <summary>
/// The game's own chain from a map level to a play, for one chapter set: the level read from its record by the
/// game's reader, the layout made by the layout factory with the real difficulty adjustment (attempts- and
/// usage-based strategies over the chapter's schemas, fed by an imagined player's journal and records), the board
/// dealt by the game's generator for a given seed, the hand, the goals and teleporting states, the play, and the
/// level-type rules registered as the game process does. Not thread-safe: one chain per thread.
/// </summary>
public sealed class MapPlayChain
{
    private readonly FixedChapterSet chapters;
    private readonly GameModel model = new(new StopwatchesContainerMock());
    private readonly GameEvents events = new();
    private readonly PlayStarter process = new();
    private readonly DealSeed seed = new();
    private readonly SeededRandom goalsRandom = new(0);
    private readonly PlayerRecords records = new();
    private readonly MemoryUsageJournal journal = new();
    private readonly LevelUsageJournalRandom randomJournal = new();
    private readonly LevelLayoutFactoryWithDiffAdjustment layoutFactory;
    private readonly UsageDdaStrategy usageStrategy;
    private readonly GameFactory factory;
    private readonly LevelConverter converter;
    private readonly GameTypeFlowHelper flow = new(GameTypeFlow.SagaSequential, new SagaAdPlacements(), new SagaLevelNumberProvider());
    private readonly Dictionary<int, (LevelConfig Record, Level Level)> levels = new();
    private IGame? current;

    public MapPlayChain(TileGameChaptersConfig chaptersConfig, IReadOnlyDictionary<int, LevelConfig> levelRecords)
    {
        chapters = new FixedChapterSet(chaptersConfig, levelRecords);
        var geometry = new TilePositionProvider();
        var mechanics = new TeleportingTilesMechanics(model);
        var configs = LevelTypeConfigs.All(events, model, mechanics);
        _ = new LevelTypeGameRules(configs, process);
        converter = new LevelConverter(LevelFactory.CreateDefault(geometry), new CellsConverterLegacy(), new CellsConverter(),
            new GoalsSchemaFactoryFromData(), new TeleportingTilesSchemaFactoryFromData(), configs);

        var context = new MapPlayContext(model);
        var adjuster = new LevelLayoutTileCountAdjuster();
        var helper = new DdaHelper(chapters);
        var journals = new LevelUsageJournalProvider([journal, randomJournal]);
        usageStrategy = new UsageDdaStrategy(helper, records, context, journals, adjuster);
        var strategy = new DdaStrategiesProxy(new AttemptsDdaStrategy(helper, records, adjuster), usageStrategy, helper);
        layoutFactory = new LevelLayoutFactoryWithDiffAdjustment(new LevelLayoutFactory(), new DifficultyAdjustment([strategy], context, adjuster));

        var boardFactory = new BoardFactory(new BoardFactoryWithBoardGenerator(
            () => new Board(geometry), new BoardGeneratorRandom(), seed, new TileSizeCalculator(new ShippedTileGameConfig())));
        var goalsProviders = new IGoalsSchemaConfigProvider[]
        {
            new GoalsSchemaConfigProviderFromChapter(GameTypeFlow.SagaRandom, chapters, model),
            new GoalsSchemaConfigProviderFromChapter(GameTypeFlow.SagaSequential, chapters, model),
        };
        var teleportProviders = new ITeleportingTilesSchemaConfigProvider[]
        {
            new TeleportingTilesSchemaConfigProviderFromChapter(GameTypeFlow.SagaRandom, chapters, model),
            new TeleportingTilesSchemaConfigProviderFromChapter(GameTypeFlow.SagaSequential, chapters, model),
        };
        var stopwatches = new StopwatchesContainerMock();
        factory = new GameFactory(new GameFactoryFromLevel(
            configs,
            layoutFactory,
            boardFactory,
            new HandFactory(stopwatches),
            new GameModeStatesFactory(new GameModeStatesFactoryFromLevel(
                new GoalsFactory(new GoalsFactoryFromLevel(model, new GoalsSchemaFactoryFromData(), goalsProviders, goalsRandom)),
                new TeleportingTilesFactory(new TeleportingTilesFactoryFromLevel(model, new TeleportingTilesSchemaFactoryFromData(), teleportProviders)))),
            new GameFactoryFromBoardAndHand(stopwatches, new Blocks(), events)));
    }

    public TileGameChaptersConfig ChaptersConfig => chapters.ChaptersConfig;

    /// <summary>The chain over a chapter set and its packs as files (file name to text), as the game ships them.</summary>
    public static MapPlayChain FromFiles(IReadOnlyDictionary<string, string> files)
    {
        var (set, records) = ReadSet(files);
        return new MapPlayChain(set, records);
    }

    /// <summary>The chapter set (numbered) and every level record of its packs, read as the game reads them.</summary>
    public static (TileGameChaptersConfig Set, Dictionary<int, LevelConfig> Records) ReadSet(IReadOnlyDictionary<string, string> files)
    {
        var set = JSON.Deserialize<TileGameChaptersConfig>(files[BuiltInSet.ConfigFile])
            ?? throw new InvalidDataException("The chapter set does not parse.");
        set.LevelPackConfigs?.Sort((a, b) => (a?.From ?? 0).CompareTo(b?.From ?? 0));
        using (Log.Capture()) set.Initialize();
        var records = new Dictionary<int, LevelConfig>();
        foreach (var pack in set.LevelPackConfigs ?? [])
        {
            var url = pack!.FileUrl ?? throw new InvalidDataException(pack + " names no file.");
            var name = url[(url.LastIndexOf('/') + 1)..] + ".txt";
            var lines = files[name].Split('\n');
            for (var n = pack.From; n <= pack.To; n++)
            {
                records[n] = JSON.Deserialize<LevelConfig>(lines[n - pack.From])
                    ?? throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"Level {n} does not parse."));
            }
        }

        return (set, records);
    }

    /// <summary>The level as the map reads it from its record (read once per record).</summary>
    public Level ReadLevel(int levelNumber)
    {
        var record = chapters.GetLevelConfig(levelNumber) ?? throw new ArgumentOutOfRangeException(nameof(levelNumber));
        if (levels.TryGetValue(levelNumber, out var read) && ReferenceEquals(read.Record, record)) return read.Level;
        // The reader repairs what it reads in place; it reads a copy so the records stay as shipped.
        var level = converter.ConvertFromLevelConfig(JSON.Deserialize<LevelConfig>(LevelJsonConverter.SerializeRecord(record)));
        if (level is null || !level.IsValid) throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"Level {levelNumber} does not read as a valid level."));
        levels[levelNumber] = (record, level);
        return level;
    }

    /// <summary>The journal and records of the player <paramref name="history"/> describes, facing level <paramref name="levelNumber"/> on the map.</summary>
    private void UseHistory(int levelNumber, PlayerHistory history)
    {
        journal.Clear();
        records.MaxLevelNumberWon = levelNumber - 1;
        records.GameResultsCount = history.Results;
        records.WinRatePercent = history.WinRatePercent;
        if (history.RetriesOnLevel > 0) journal.AddRetry(levelNumber, history.RetriesOnLevel);
        if (history.RetriesOnPastLevels > 0)
        {
            for (var k = 1; k < levelNumber; k++) journal.AddRetry(k, history.RetriesOnPastLevels);
        }

        model.Data = new GameModelData
        {
            GameTypeFlowHelper = flow,
            Level = ReadLevel(levelNumber),
            LevelNumber = levelNumber,
            IconsOffset = chapters.ChaptersConfig.GetChapter(levelNumber)?.Config?.IconsOffset ?? 0,
            TutorialSource = history.Tutorial ? GameModel.TutorialSourceAppStart : null,
        };
    }

    /// <summary>The layout the game deals level <paramref name="levelNumber"/> from for that player.</summary>
    public LevelLayout Layout(int levelNumber, PlayerHistory history)
    {
        UseHistory(levelNumber, history);
        return layoutFactory.Create(model.Level!, new NewGameParams(levelNumber));
    }

    /// <summary>
    /// Every layout the difficulty adjustment can deal the level from, each with a history that leads there. The
    /// histories run over the chapter's schema until every range of it has been met (retries on this level and
    /// on the levels before, overall results for the attempts schema), plus a tutorial play, which is never
    /// adjusted. Fails when a range of the schema is met by none of them.
    /// </summary>
    public IReadOnlyList<DifficultyOutcome> Outcomes(int levelNumber)
    {
        var settings = chapters.ChaptersConfig.GetChapter(levelNumber)?.Config;
        var outcomes = new Dictionary<string, DifficultyOutcome>(StringComparer.Ordinal);
        var metRanges = new HashSet<DifficultyConfig>(ReferenceEqualityComparer.Instance);
        void Add(PlayerHistory history, float winRate)
        {
            var layout = Layout(levelNumber, history);
            var outcome = new DifficultyOutcome(layout.TileIcons.Select(i => i.Count).ToList(), history, winRate);
            outcomes.TryAdd(outcome.Key, outcome);
        }

        using var log = Log.Capture();
        var ranges = new List<DifficultyConfig>();
        if (settings?.DdaBasedOnUsageConfig is { } usage && usage.DifficultyRanges is { } usageRanges)
        {
            ranges.AddRange(usageRanges.Where(r => r is not null)!);
            var saturate = usage.RetryWeight <= 0 ? 0 : (int)Math.Ceiling(Math.Max(usage.MaxLevelUsageCurrent, usage.MaxLevelUsagePrev) / usage.RetryWeight);
            // Fewest retries first, retries on this level before retries on the levels before it.
            var histories = Enumerable.Range(0, saturate + 1).SelectMany(here => Enumerable.Range(0, saturate + 1).Select(past => new PlayerHistory(here, past)))
                .OrderBy(h => h.RetriesOnLevel + h.RetriesOnPastLevels).ThenBy(h => h.RetriesOnPastLevels);
            foreach (var history in histories)
            {
                UseHistory(levelNumber, history);
                var winRate = usageStrategy.GetTrueWinRate(usage, levelNumber);
                foreach (var r in usageRanges) if (r is not null && r.WinPercentMin <= winRate && winRate <= r.WinPercentMax) metRanges.Add(r);
                Add(history, winRate);
            }
        }
        else if (settings?.DdaBasedOnAttemptsConfig is { DifficultyRanges: { } attemptRanges })
        {
            ranges.AddRange(attemptRanges.Where(r => r is not null)!);
            Add(new PlayerHistory(0, 0, 0), float.NaN);
            foreach (var r in attemptRanges)
            {
                if (r is null) continue;
                foreach (var rate in new[] { r.WinPercentMin, r.WinPercentMax })
                {
                    metRanges.Add(r);
                    Add(new PlayerHistory(0, 0, AttemptsDdaStrategy.MaxGamesForWinRate, rate), rate);
                }
            }
        }

        // A tutorial play deals the level as designed; it stands for that layout only when no other history does.
        Add(PlayerHistory.FirstTry with { Tutorial = true }, float.NaN);
        var missed = ranges.Where(r => !metRanges.Contains(r)).ToList();
        if (missed.Count > 0)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"Level {levelNumber}: no history meets the difficulty range {missed[0].WinPercentMin}–{missed[0].WinPercentMax} %."));
        }

        return outcomes.Values.ToList();
    }

    /// <summary>
    /// A new play of the level for that player, dealt with <paramref name="dealSeed"/> and started: the rules of its
    /// type are registered and the model holds it, as when the game scene starts a game. The previous play stops.
    /// </summary>
    public IGame Deal(int levelNumber, PlayerHistory history, int dealSeed)
    {
        if (current is not null) process.Stop(current);
        UseHistory(levelNumber, history);
        seed.Seed = dealSeed;
        goalsRandom.Reseed(dealSeed);
        current = factory.Create(model.Level!, new NewGameParams(levelNumber));
        model.Game = current;
        process.Start(current);
        return current;
    }
}
