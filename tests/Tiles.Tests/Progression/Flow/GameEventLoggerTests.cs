/*
 * Tests what the map and daily challenge loggers record about a game: the state snapshot, the
 * analytics events, the player's records and the level usage calls. Snapshots come from a short
 * real play made by PlayedGame, while the tests of games left early use proxy stubs that know only
 * state and hand. The constructor installs a fresh preference store and a recording analytics in
 * static places, and Dispose clears them. Map builds a logger on these shared objects, so building
 * two in one test imitates two runs of the game.
 */
using System.Reflection;
using Harborlin;
using Harborlin.Analytics;
using Platform;
using Platform.Storage;
using Tiles.Tests.AdsAnalytics;
using Tiles.ChapterManagement;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.Progression.Flow;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because the
/// preferences, the analytics and the reset state are static.
/// </summary>
[Collection("Global")]
public sealed class GameEventLoggerTests : IDisposable
{
    private readonly RecordingAnalytics analytics = new();
    private readonly CrashablePreferenceStore prefs = new();
    private readonly Records records;
    private readonly RewardChapterManager chapters = new();
    /// <summary>
    /// Default 9 and adjusted 7 icons, which gives the adjustment of -2 expected in the map
    /// snapshot.
    /// </summary>
    private readonly FixedDifficulty difficulty = new(9, 7);
    private readonly UsageLog usage = new();

    public GameEventLoggerTests()
    {
        StaticState.ResetAll();
        PlayerPrefs.Use(prefs);
        analytics.Init();
        SDK.Analytics = analytics;
        // Field initialisers run before the constructor body, so the records are created here
        // instead, once the test's preference store is in use.
        records = new Records();
        // Chapter 1 holds levels 1-10 (level 5 looks hard), chapter 2 levels 11-20; set id 7.
        chapters.ChaptersConfig = new TileGameChaptersConfig
        {
            Id = 7,
            Chapters =
            [
                new TileGameChapterConfig
                {
                    Id = 1, LevelsCount = 10,
                    ChapterLevelConfigs = [.. Enumerable.Range(1, 10).Select(n => new ChapterLevelConfig { VisualsCode = n == 5 ? "h" : null })],
                },
                new TileGameChapterConfig { Id = 2, LevelsCount = 10 },
            ],
        };
        chapters.ChaptersConfig.Initialize();
    }

    public void Dispose()
    {
        PlayerPrefs.Use(null);
        StaticState.ResetAll();
    }

    private GameEventLoggerMap Map(bool firstStartup = false)
    {
        // Both delegates are set before Initialize runs. A map game left unfinished counts as a
        // failure when at most two hand slots are free.
        var logger = new GameEventLoggerMap(records, chapters, difficulty, usage) { IsFirstStartup = () => firstStartup, EmptyHandCountToCountAsFailure = () => 2 };
        logger.Initialize();
        return logger;
    }

    private static (PlayHarness Harness, IGame Game) PlayedGame(int taps)
    {
        var harness = new PlayHarness(seed: 5);
        harness.Start(harness.Sample(LevelType.Classic), levelNumber: 5);
        // The seed and the player's choice of tile make the play repeatable. The undo and the
        // revive below are only booked on the game, not played, so the move count equals the
        // number of taps.
        for (var i = 0; i < taps; i++) harness.Presenter!.Tap(GreedyPlayer.NextTap(harness.Game!)!.Position);
        harness.Game!.AddPowerUpUsage(PowerUpConstants.Undo);
        harness.Game.RewardedRevivesReceived = 1;
        return (harness, harness.Game);
    }

    [Fact]
    public void EachLoggerFillsTheSnapshotFromThePlayAndItsGameType()
    {
        var (_, game) = PlayedGame(taps: 2);
        var map = Map().GetStateDataForGame(game, 5, "hash5", 33, GameTypeFlow.SagaSequential);
        // Both loggers get the same arguments, so any difference between the snapshots comes from
        // the logger's game type.
        var daily = new GameEventLoggerDailyChallenge(new Scrapbooks(42)).GetStateDataForGame(game, 5, "hash5", 33, GameTypeFlow.DcCurrentScrapbook);

        // Shared: taken from the play.
        foreach (var state in new[] { map, daily })
        {
            Assert.Equal(GameStates.Incomplete, state.State);
            Assert.Equal("hash5", state.LevelHash);
            Assert.Equal(game.Board.Seed, state.GameSeed);
            Assert.Equal(33, state.GameDurationSecs);
            Assert.Equal(2, state.MovesCount);
            Assert.Equal(1, state.PowerUpsUsage![PowerUpConstants.Undo]);
            Assert.Equal(game.TimeToTap, state.TimeToTap);
            Assert.Equal(1, state.RewardedRevivesReceived);
            Assert.Equal(game.Board.Dimensions, state.BoardDimensions);
            Assert.Equal(LevelType.Classic, state.LevelTypesData!.LevelType);
        }

        // The copy of the usage table is the snapshot's own.
        game.AddPowerUpUsage(PowerUpConstants.Undo);
        // The game now counts two undos while the snapshot still has one.
        Assert.Equal(1, map.PowerUpsUsage![PowerUpConstants.Undo]);

        // The two sevens have different sources: the icon count is the adjusted difficulty and the
        // config id is the chapter set's id. Level 5 is the one marked hard, and the adjustment is
        // 7 - 9 = -2.
        Assert.Equal(
            ("Classic", 5, 7, 7, true, -2, GameTypeFlow.SagaSequential),
            (map.GameType, map.LevelNumber, map.TileIconsCount, map.GameConfigId, map.IsHardLevelVisuals, map.TileTypesAdjustment, map.GameTypeFlow));
        // The daily challenge counts its levels from one, so index 5 becomes level 6. Its icon
        // count comes from the board and its config id from the current scrapbook; it has no
        // hard-level look or difficulty adjustment.
        Assert.Equal(
            ("Daily_Challenge", 6, game.Board.InitialTileIconsCount, 42, false, 0, GameTypeFlow.DcCurrentScrapbook),
            (daily.GameType, daily.LevelNumber, daily.TileIconsCount, daily.GameConfigId, daily.IsHardLevelVisuals, daily.TileTypesAdjustment, daily.GameTypeFlow));
    }

    [Fact]
    public void TheSnapshotTravelsAsJsonWithNumberedEnumsAndLowerCaseDimensionsAndOlderSnapshotsStillRead()
    {
        var (_, game) = PlayedGame(taps: 1);
        var state = Map().GetStateDataForGame(game, 5, "hash5", 33, GameTypeFlow.SagaSequential);

        var json = JSON.Serialize(state, false);
        // Enums travel as numbers, so reordering GameStates would change the meaning of stored
        // snapshots.
        Assert.Contains("\"State\":0", json, StringComparison.Ordinal);
        Assert.Contains($"\"BoardDimensions\":{{\"x\":{state.BoardDimensions.X},\"y\":{state.BoardDimensions.Y}}}", json, StringComparison.Ordinal);
        var back = JSON.Deserialize<GameStateData>(json)!;
        // Serialising the copy again compares the whole snapshot at once, nested parts included.
        Assert.Equal(JSON.Serialize(state, false), JSON.Serialize(back, false));
        Assert.Equal("Classic", back.GameType);

        // Written before the level-type part and with the dimensions' old member names.
        var old = JSON.Deserialize<GameStateData>("{\"GameType\":\"Classic\",\"State\":2,\"LevelNumber\":9,\"LevelType\":\"match_four\",\"Match4TilesInHand\":3,\"BoardDimensions\":{\"X\":6,\"Y\":4}}")!;
        // In the older form the level type and the match-four hand count sit directly on the
        // snapshot, so the backward compatible getters must fall back to them. State 2 reads as
        // LossRevivable, and the upper-case X and Y are still understood.
        Assert.Equal((GameStates.LossRevivable, "match_four", 3, new Vector2Int(6, 4)),
            (old.State, old.GetLevelTypeBackwardCompatible(), old.GetMatch4TilesInHandBackwardCompatible(), old.BoardDimensions));
    }

    [Fact]
    public void LoggingMakesTheSnapshotCompliantAndTellsANewLevelFromAReplay()
    {
        var (_, game) = PlayedGame(taps: 1);
        var logger = Map();
        var first = logger.GetStateDataForGame(game, 5, "hash5", 3, GameTypeFlow.SagaSequential);
        // Logging strips fields from the very object passed in, as the null asserts below show.
        // That is why each later call takes a new snapshot.
        logger.LogGameStart("Map", first);
        // A recorded win on level 5 between the two starts is what turns the second from "new"
        // into "replay".
        records.AddRecord(5, true);
        logger.LogGameStart("Map", logger.GetStateDataForGame(game, 5, "hash5", 3, GameTypeFlow.SagaSequential));
        logger.LogGameMiddle(logger.GetStateDataForGame(game, 5, "hash5", 3, GameTypeFlow.SagaSequential));

        Assert.Null(first.GameType);
        Assert.Null(first.GetLevelTypeBackwardCompatible());
        Assert.Equal(["Game_Start new Map", "Game_Start replay Map", "Game_Mid mid Game_Screen"],
            analytics.Events.Select(e => $"{e.Name} {e.ArgumentValue} {e.ScreenName}"));
        Assert.All(analytics.Events, e => Assert.Null(e.GameType));
        // The level number still goes out in the payload even though the game type has been
        // removed.
        Assert.Equal("5", analytics.Events[0].PayloadString!["level"]);
    }

    /// <summary>
    /// The win being logged is counted first. At level 100, 88 + 1 = 89 wins is too few and gives
    /// the cheat event, while 89 + 1 = 90 is enough. With the check off the count does not matter.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "GameComplete_100")]
    [InlineData(true, 88, "GameComplete_100_Cheat")]
    [InlineData(true, 89, "GameComplete_100")]
    public void AWinAtAMilestoneIsPlausibleOnceEnoughWinsWereCounted(bool checkActive, int winsBefore, string expected)
    {
        var logger = Map(firstStartup: checkActive);
        prefs.SetInt(GameEventLoggerMap.KeyGameEndWinCount, winsBefore);
        // Built again after the stored count was changed, so that this logger counts on from
        // winsBefore.
        logger = Map(firstStartup: checkActive);
        logger.LogGameEnd(GameEndReason.Win, new GameStateData { GameType = GameType.SagaMap, LevelNumber = 100 });

        Assert.Equal(checkActive, logger.ShouldLogGameCompleteCheat);
        Assert.Equal(winsBefore + 1, logger.GameEndWinCount);
        Assert.Equal(["Game_End", expected], analytics.Events.Select(e => e.Name));
        Assert.Equal([(true, 100)], usage.Calls);
    }

    [Fact]
    public void TheCheckStaysOnOnceAFirstStartTurnedItOnAndALossIsNotCounted()
    {
        // This logger is thrown away; only the switch it stored matters. The later one is told it
        // is not a first start and must still find the check on.
        Map(firstStartup: true);
        var later = Map(firstStartup: false);
        later.LogGameEnd(GameEndReason.Lose, new GameStateData { LevelNumber = 3 });

        Assert.True(later.ShouldLogGameCompleteCheat);
        Assert.Equal(0, later.GameEndWinCount);
        Assert.Equal([(false, 3)], usage.Calls);
    }

    /// <summary>
    /// The hand holds seven and two free slots are the limit. Five free slots are not recorded as a
    /// loss, though the usage log still hears of one; two or one are. A revivable loss is recorded
    /// and also sends the end event, and games already won or lost add nothing, as their end was
    /// handled before.
    /// </summary>
    [Theory]
    [InlineData(GameStates.Incomplete, 5, false, "usage lost", "")]
    [InlineData(GameStates.Incomplete, 2, true, "usage lost", "")]
    [InlineData(GameStates.Revived, 1, true, "usage lost", "")]
    [InlineData(GameStates.LossRevivable, 0, true, "usage lost", "Game_End lose")]
    [InlineData(GameStates.Victory, 0, false, "", "")]
    [InlineData(GameStates.Loss, 0, false, "", "")]
    public void AMapGameLeftEarlyCountsByItsStateAndHand(GameStates state, int freeSlots, bool recordedAsLoss, string usageCalls, string events)
    {
        var game = StubGame.With(state, maxTiles: 7, tilesInHand: 7 - freeSlots);
        Map().LogGameEndWithReplay(game, 4, new GameStateData { LevelNumber = 4 });

        Assert.Equal(recordedAsLoss ? 1 : 0, records.GameResultsCount);
        // Whatever was recorded, it must not raise the highest level won.
        Assert.Equal(0, records.MaxLevelNumberWon);
        Assert.Equal(usageCalls, string.Join(",", usage.Calls.Select(c => "usage " + (c.Won ? "won" : "lost"))));
        Assert.Equal(events, string.Join(",", analytics.Events.Select(e => e.Name + " " + e.ArgumentValue)));
    }

    [Theory]
    [InlineData(GameStates.LossRevivable, "Game_End lose")]
    [InlineData(GameStates.Incomplete, "")]
    [InlineData(GameStates.Revived, "")]
    [InlineData(GameStates.Victory, "")]
    public void ADailyChallengeGameLeftEarlyReportsOnlyARevivableLoss(GameStates state, string events)
    {
        // Three of seven slots are filled, but the hand plays no part here: only a revivable loss
        // sends an event, and an unfinished game sends none.
        new GameEventLoggerDailyChallenge(new Scrapbooks(1)).LogGameEndWithReplay(StubGame.With(state, 7, 3), 2, new GameStateData { GameType = GameType.DailyChallenge });

        Assert.Equal(events, string.Join(",", analytics.Events.Select(e => e.Name + " " + e.ArgumentValue)));
        // In the rows without events this passes trivially; it matters for the revivable loss,
        // whose event keeps its game type.
        Assert.All(analytics.Events, e => Assert.Equal(GameType.DailyChallenge, e.GameType));
    }

    private sealed class FixedDifficulty(int defaultCount, int adjusted) : IDifficultyAdjustment
    {
        public int TileIconsCountDefault => defaultCount;

        public int TileIconsCountAdjusted => adjusted;

        /// <summary>
        /// Does nothing, so the two counts stay as given whatever level is played.
        /// </summary>
        public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
        {
        }
    }

    private sealed class UsageLog : ILevelUsageLogger
    {
        public List<(bool Won, int Level)> Calls { get; } = new();

        /// <summary>
        /// Keeps only the outcome and level number, the two values the tests compare.
        /// </summary>
        public void HandleGameFinished(bool justWon, GameStateData gameStateData) => Calls.Add((justWon, gameStateData.LevelNumber));
    }

    private sealed class Scrapbooks(int id) : IDailyChallengeModel
    {
        /// <summary>
        /// Built once, so each read gives the same book; its id is what the daily snapshot reports
        /// as the config id.
        /// </summary>
        public IScrapbook? CurrentScrapbook { get; } = new Book(id);

        private sealed class Book(int id) : IScrapbook
        {
            public int Id => id;

            public IReadOnlyList<IScrapbookPicture> Pictures => [];

            public int CurrentPictureIndex => 0;

            public LevelConfig? GetLevelConfigForSegment(int segmentIndex) => null;
        }
    }
}

/// <summary>A play reduced to its state and hand size, for code that reads only those.</summary>
internal class StubGame : DispatchProxy
{
    private GameStates state;
    private IHand? hand;

    public static IGame With(GameStates state, int maxTiles, int tilesInHand)
    {
        var game = Create<IGame, StubGame>();
        // Create returns an object that implements IGame and derives from StubGame, so the cast
        // reaches the private fields. They are set here because Create calls the constructor
        // without arguments. The class must not be sealed, since the proxy type inherits from it.
        var stub = (StubGame)(object)game;
        stub.state = state;
        stub.hand = StubHand.With(maxTiles, tilesInHand);
        return game;
    }

    /// <summary>
    /// Property reads arrive as calls named "get_" plus the property. Any member not listed throws,
    /// so a test fails clearly when the tested code starts to read something else; add a case for
    /// it here.
    /// </summary>
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod?.Name switch
    {
        "get_State" => state,
        "get_Hand" => hand,
        "get_IsFinishedCompletely" => state is GameStates.Loss or GameStates.LossRevivable or GameStates.Victory,
        _ => throw new NotSupportedException(targetMethod?.Name),
    };
}

internal class StubHand : DispatchProxy
{
    private int maxTiles;
    private IReadOnlyList<Tile> tiles = [];

    public static IHand With(int maxTiles, int count)
    {
        var hand = Create<IHand, StubHand>();
        var stub = (StubHand)(object)hand;
        stub.maxTiles = maxTiles;
        // The tiles are blank, as only their number matters: the free slots are maxTiles minus
        // count.
        stub.tiles = [.. Enumerable.Range(0, count).Select(i => new Tile())];
        return hand;
    }

    /// <summary>
    /// Answers the two properties needed to work out the free slots and throws on any other member,
    /// in the same way as StubGame.
    /// </summary>
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod?.Name switch
    {
        "get_MaxTilesCount" => maxTiles,
        "get_Tiles" => tiles,
        _ => throw new NotSupportedException(targetMethod?.Name),
    };
}
