/*
 * Turns a level record into a running game and reports its start, stop and end. The constructor
 * wires the layout, board, hand, goals and teleporting factories around one shared model. Play
 * parses a record, stops the earlier game, fills the model, then builds and announces the new
 * game. Finish events arriving through GameEvents switch the input blocks and are passed on by
 * Finished, until Dispose unsubscribes.
 */
using Harborlin.Analytics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// Plays levels in the board scene the way the game process will: sets up the model, deals the play, raises the
/// start and stop of each play, and blocks input with "game_is_finished" once a play is over.
/// </summary>
internal sealed class BoardPlaySession : IGameProcess, IDisposable
{
    public const string ReasonGameIsFinished = "game_is_finished";

    private readonly GameModel model;
    private readonly Blocks blocks;
    private readonly GameEvents events;
    private readonly IStopwatchesContainer stopwatches;
    private readonly GameFactory factory;
    private readonly LevelJsonConverter levels;
    private readonly LevelTypeGameRules rules;
    private readonly GameTypeHelper typeHelper;
    private readonly GameTypeFlowHelper flow = new(GameTypeFlow.SagaSequential, new SagaAdPlacements(), null);

    public BoardPlaySession(GameModel model, Blocks blocks, GameEvents events, IStopwatchesContainer stopwatches, TileIconsContainer icons)
    {
        this.model = model;
        this.blocks = blocks;
        this.events = events;
        this.stopwatches = stopwatches;
        var mechanics = new TeleportingTilesMechanics(model);
        // One set of configs serves the game factory, the level converter and the rules, so all
        // three work from the same level types.
        var configs = LevelTypeConfigs.All(events, model, mechanics);
        var geometry = new TilePositionProvider();
        var generator = new BoardGeneratorRandom();
        // Kept as a property because Shuffle and the container's binding need the generator that
        // deals the boards.
        Generator = generator;
        var boardFactory = new BoardFactory(new BoardFactoryWithBoardGenerator(
            () => new Board(geometry), generator, new SeedProviderRandom(model, new BoardSceneConfig()), new TileSizeCalculator(new BoardSceneConfig())));
        factory = new GameFactory(new GameFactoryFromLevel(
            configs,
            new LevelLayoutFactoryWithDiffAdjustment(new LevelLayoutFactory(), new NoAdjustment()),
            boardFactory,
            new HandFactory(stopwatches),
            new GameModeStatesFactory(new GameModeStatesFactoryFromLevel(
                new GoalsFactory(new GoalsFactoryFromLevel(model, new GoalsSchemaFactoryFromData(), [])),
                new TeleportingTilesFactory(new TeleportingTilesFactoryFromLevel(model, new TeleportingTilesSchemaFactoryFromData(), [])))),
            new GameFactoryFromBoardAndHand(stopwatches, blocks, events)));
        levels = new LevelJsonConverter(new LevelConverter(LevelFactory.CreateDefault(geometry), new CellsConverterLegacy(), new CellsConverter(),
            new GoalsSchemaFactoryFromData(), new TeleportingTilesSchemaFactoryFromData(), configs));
        rules = new LevelTypeGameRules(configs, this);
        // One do-nothing object fills four strategy slots of the type helper; only the tile icon
        // provider is a working one.
        var quiet = new QuietGameType();
        typeHelper = new GameTypeHelper(GameType.SagaMap, quiet, quiet, quiet, quiet, new TileIconWithOffsetProvider(model, icons));
        events.GameFinished += OnGameFinished;
        events.GameFinishedCompletely += OnGameFinishedCompletely;
    }

    public event Action<IGame>? GameStarted;

    /// <summary>
    /// Raised by Stop, and so also when Play replaces a game that is still in the model.
    /// </summary>
    public event Action<IGame>? GameStopped;

    /// <summary>The play ended: won, lost or lost with a revive left.</summary>
    public event Action<GameCompletionResult>? Finished;

    public BoardGeneratorRandom Generator { get; }

    public IGame? Game => model.Game;

    public int LevelNumber => model.LevelNumber;

    /// <summary>
    /// Set by each successful Play and kept after Stop, so it can name a level that is no longer
    /// running.
    /// </summary>
    public string? LevelName { get; private set; }

    /// <summary>
    /// Reads a level record and plays it (with its chapter's icons offset when given); false (with a logged error)
    /// when the record is not a playable level.
    /// </summary>
    public bool Play(string record, int levelNumber, bool tutorial = false, int? iconsOffset = null)
    {
        // Parsed before anything is changed, so a bad record leaves the current game and its model
        // data as they were.
        var level = levels.Deserialize(record);
        if (level is null || !level.IsValid)
        {
            Log.Error("The level record could not be read; nothing is dealt.");
            return false;
        }

        // The old game must go first: its GameStopped handlers still see its own data in the
        // model, which is replaced below.
        Stop();
        // Lifts the block that a finished play leaves on the tiles; without this the new board
        // would not take input.
        blocks.TileInputBlocks.AllTilesBlock.Clear();
        model.TypeHelper = typeHelper;
        // With no offset given, the icons shift by seven per level: level 1 gives 0, level 3 gives
        // 14.
        model.Data = new GameModelData
        {
            GameTypeFlowHelper = flow,
            Level = level,
            LevelNumber = levelNumber,
            IconsOffset = iconsOffset ?? (levelNumber - 1) * 7,
            TutorialSource = tutorial ? GameModel.TutorialSourceMap : null,
        };
        model.IsTutorialActive = tutorial;
        // Listeners get the level data here while model.Game is still null, because the game is
        // created only afterwards.
        events.InvokeGameModelInitialized(model);
        var game = factory.Create(level, new NewGameParams(levelNumber));
        model.Game = game;
        LevelName = level.Name;
        stopwatches.RestartStopwatch(StopwatchIds.Game);
        // Raised last, so handlers find the game and level name set and the stopwatch restarted.
        GameStarted?.Invoke(game);
        return true;
    }

    /// <summary>Shuffles the tiles still on the board, as the shuffle power-up does.</summary>
    public void Shuffle()
    {
        // Does nothing when there is no game or the play is already finished.
        if (model.Game is { IsFinished: false } game) BoardShuffle.Shuffle(game.Board, Generator);
    }

    public void Stop()
    {
        // With no game there is nothing to announce, so repeated calls do not raise GameStopped
        // again.
        if (model.Game is not { } game) return;
        blocks.PowerUpBlocks.Clear();
        // Raised before the model lets go of the game, so handlers can still read it there.
        GameStopped?.Invoke(game);
        model.Game = null;
    }

    public void Dispose()
    {
        events.GameFinished -= OnGameFinished;
        events.GameFinishedCompletely -= OnGameFinishedCompletely;
        rules.Dispose();
    }

    /// <summary>
    /// The flag goes straight through, so false lifts the same blocks that true set, matched by the
    /// shared reason.
    /// </summary>
    private void OnGameFinished(bool finished)
    {
        blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)?.SetBlocked(ReasonGameIsFinished, finished);
        blocks.TileInputBlocks.AllTilesBlock.SetBlocked(ReasonGameIsFinished, finished);
        blocks.PowerUpBlocks.SetPowerUpsBlocked(finished, ReasonGameIsFinished);
    }

    private void OnGameFinishedCompletely(GameCompletionResult result) => Finished?.Invoke(result);

    /// <summary>
    /// Leaves the layout unchanged and reports its icon count as both default and adjusted; 12
    /// icons give 12 and 12.
    /// </summary>
    private sealed class NoAdjustment : IDifficultyAdjustment
    {
        public int TileIconsCountDefault { get; private set; }

        public int TileIconsCountAdjusted { get; private set; }

        public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams) =>
            TileIconsCountDefault = TileIconsCountAdjusted = levelLayout.TileIcons.Count;
    }

    /// <summary>The game type's strategies the board scene does not use.</summary>
    private sealed class QuietGameType : IGameEventLogger, IHomeScreenTransition, IGameBackgroundSpriteProvider, IGameFinishFlow
    {
        public void LogGameStart(string? screenSource, GameStateData gameStateData)
        {
        }

        public void LogGameEnd(GameEndReason endReason, GameStateData gameStateData)
        {
        }

        public void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData)
        {
        }

        public GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow) => new();

        /// <summary>
        /// Already completed, so an awaiting caller carries on at once and no screen is shown.
        /// </summary>
        public Task ShowHomeScreen(string? screenSource, int levelNumber) => Task.CompletedTask;

        public Sprite? GetGameBackgroundSprite(int levelNumber) => TileArt.Background;

        public void FinishGame(GameFinishData gameFinishData)
        {
        }
    }
}
