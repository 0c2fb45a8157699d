using System.Globalization;
using System.Numerics;
using Harborlin;
using Harborlin.Analytics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The scene that plays one level on the board until the game's own start-up and game scene are built: the board
/// camera and background, the scene root with the tile views, the hand bar, and a small bar of level, state and
/// debug buttons. Opened by "--play-level N" (level N of the built-in chapter set), "--level-file PATH", or
/// "--scene BoardScene" (the sample record of each level type in turn).
/// </summary>
internal static class BoardScene
{
    public const string Name = "BoardScene";

    /// <summary>The largest level file read.</summary>
    public const int MaxLevelFileBytes = 1 << 20;

    public static void Register(SceneManager scenes, Func<IInterstitialAds>? ads = null, Func<IReadOnlyList<string>>? args = null,
        Func<IRewardedVideoAds>? rewardedAds = null, IPowerUpSettings? powerUpSettings = null) =>
        scenes.Register(new SceneDefinition(Name, scene => Build(scene, args?.Invoke() ?? Environment.GetCommandLineArgs()),
            [new BoardPlayInstaller(ads ?? StartAds, rewardedAds ?? (() => (IRewardedVideoAds)StartAds()), powerUpSettings ?? new TileGamePowerUpSettings()),
                new BoardViewInstaller(), new PowerUpsInstaller(), new GameSoundsInstaller()]));

    /// <summary>
    /// The level a command line asks for: a level file, else level N of the built-in chapter set for "--play-level
    /// N", else the first sample record.
    /// </summary>
    public static (string Record, int LevelNumber) ChooseLevel(IReadOnlyList<string> args, ITileGameChapterLevelManager? levels = null)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--level-file" && ReadLevelFile(args[i + 1]) is { } text) return (text, 1);
            if (args[i] == "--play-level" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                if (levels?.Record(n) is { } record) return (record, n);
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"There is no built-in level {n}; playing a sample level."));
                return (BuiltInRecord(n), n);
            }
        }

        return (BuiltInRecord(1), 1);
    }

    /// <summary>The sample record of the level types in turn: classic, match-four, goals, teleporting.</summary>
    public static string BuiltInRecord(int levelNumber)
    {
        var records = new BuiltInLevelConfigs();
        var type = LevelType.AllTypes[(levelNumber - 1) % LevelType.AllTypes.Count];
        return records.GetLevelConfig(type)!;
    }

    private static string? ReadLevelFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxLevelFileBytes)
            {
                Log.Error($"The level file '{path}' is missing or larger than {MaxLevelFileBytes} bytes; playing the built-in level 1.");
                return null;
            }

            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The level file '{path}' could not be read ({e.Message}); playing the built-in level 1.");
            return null;
        }
    }

    private static IInterstitialAds StartAds()
    {
        if (TileGameAdManager.Instance is { } running) return running;
        var manager = new TileGameAdManager();
        manager.InjectConfig(new BoardSceneConfig());
        SDK.Ads = manager;
        OfflineSdk.InitIfNeeded();
        return manager;
    }

    private static void Build(LoadedScene scene, IReadOnlyList<string> args)
    {
        var (hud, mainGame) = BuildWorld();
        BuildSound();
        var driver = hud.GameObject.AddComponent<BoardSceneDriver>();
        var levels = args.Contains("--play-level") ? BuiltInChapterLevels.Open() : null;
        // The built-in levels wear their chapter's theme picture; the samples keep the board's own.
        if (levels is not null)
        {
            var backgrounds = new GameBackgroundSpriteProviderMap(levels, new AssetBundlesThemeAssetsProvider(BuiltInThemes.Container, levels, null));
            var hardLevels = new HardLevelVisualsHelper(levels);
            driver.LevelDealt = n =>
            {
                mainGame.SetBackGroundSprite(backgrounds.GetGameBackgroundSprite(n) ?? TileArt.Background);
                mainGame.IsHardLevel = () => hardLevels.GetIsHardLevelVisuals(n);
                mainGame.ShowVines();
            };
        }

        driver.Build(hud, ChooseLevel(args, levels), levels);
    }

    /// <summary>The scene's own sound (the game has them for the whole process): the manager, the players and the music.</summary>
    private static void BuildSound()
    {
        var sound = new GameObject("Sound");
        var manager = sound.AddComponent<TileGameSoundManager>();
        sound.AddComponent<SoundsContainer>().Build(manager.SoundEffectsGroup);
        GameMusic.Create(sound.Transform, manager.MusicGroup);
    }

    /// <summary>The board's world (camera, background, scene root with the tiles, hand bar) and its HUD canvas.</summary>
    internal static (Canvas Hud, MainGame MainGame) BuildWorld(float handY = -655f)
    {
        var cameraObject = new GameObject("BoardCamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -3000f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = BoardPalette.BackgroundBottom;
        cameraObject.AddComponent<WorldRaycaster>();

        var hud = Ui.Canvas("GameHud", 10);
        var cameraController = cameraObject.AddComponent<CameraController>();
        cameraController.Camera = camera;
        cameraController.CanvasTransform = hud.RectTransform;

        var root = new GameObject("MainGame");
        var mainGame = root.AddComponent<MainGame>();
        mainGame.TilesParent = new GameObject("Tiles", root.Transform).Transform;
        mainGame.TileLayerController = root.AddComponent<TileLayerController>();
        mainGame.Animator = root.AddComponent<Animator>();
        mainGame.Animator.Controller = ScreenAnimations.Create(ScreenLook.Fade, 0.2f, 0.2f);

        var background = new GameObject("Background", root.Transform);
        background.Transform.Position = new Vector3(0f, 0f, 2000f);
        var backgroundRenderer = background.AddComponent<SpriteRenderer>();
        backgroundRenderer.SortingOrder = -100;
        var backgroundView = background.AddComponent<GameBackgroundView>();
        backgroundView.SpriteRenderer = backgroundRenderer;
        backgroundView.GameCamera = cameraController;
        mainGame.GameBackgroundView = backgroundView;
        mainGame.SetBackGroundSprite(TileArt.Background);

        mainGame.Vines = VinesAnimator.Create(root.Transform, camera);

        var hand = HandViewUI.Create(root.Transform);
        hand.Transform.Position = new Vector3(0f, handY, 0f);
        mainGame.SetHandView(hand);
        return (hud, mainGame);
    }
}

/// <summary>The game's configuration as the board scene reads it.</summary>
internal sealed class BoardSceneConfig : ITileGameConfig
{
    public bool ShouldIncreaseTileSizeSmallGrids => true;
    public Tutorial2Config Tutorial2Config { get; } = new();
    public bool EnablePlayEveryLevel => false;
    public int MinLevelNeeded => 30;
    public bool EnableDebugAds => false;
    public TileAdConfig TileAdConfig => new();
}

/// <summary>The core side of the board scene: the model, gates, events, clock, ads, haptics and the session that deals levels.</summary>
internal sealed class BoardPlayInstaller(Func<IInterstitialAds> ads, Func<IRewardedVideoAds> rewardedAds, IPowerUpSettings powerUpSettings) : Installer
{
    public override void InstallBindings()
    {
        var c = Container;
        c.Bind<IStopwatchesContainer>().To<GameTimeStopwatches>().AsSingle();
        c.Bind<GameModel, IGameModel, IGameTutorialState>().To<GameModel>().AsSingle();
        c.Bind<Blocks>().To<Blocks>().AsSingle();
        c.Bind<GameEvents>().To<GameEvents>().AsSingle();
        c.Bind<IInterstitialAds>().FromMethod(_ => ads()).AsSingle();
        c.Bind<ITileGameHapticFeedback, RecordingTileGameHapticFeedback>().To<RecordingTileGameHapticFeedback>().AsSingle();
        c.Bind<BoardPlaySession, IGameProcess, IDisposable>().To<BoardPlaySession>().AsSingle();
        c.Bind<IBoardGenerator>().FromMethod(r => r.Container.Resolve<BoardPlaySession>().Generator).AsSingle();
        c.Bind<IRewardedVideoAds>().FromMethod(_ => rewardedAds()).AsSingle();
        c.Bind<IPowerUpSettings>().FromInstance(powerUpSettings);
        c.Bind<Inventory>().To<Inventory>().AsSingle();
        c.Bind<AppEvents>().To<AppEvents>().AsSingle();
        c.Bind<SoundsContainer>().FromMethod(r => GameScenes.Find<SoundsContainer>(r.Container.Scene)).AsSingle();
        c.Bind<TrackController>().FromMethod(r => GameScenes.Find<TrackController>(r.Container.Scene)).AsSingle();
    }
}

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
        var configs = LevelTypeConfigs.All(events, model, mechanics);
        var geometry = new TilePositionProvider();
        var generator = new BoardGeneratorRandom();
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
        var quiet = new QuietGameType();
        typeHelper = new GameTypeHelper(GameType.SagaMap, quiet, quiet, quiet, quiet, new TileIconWithOffsetProvider(model, icons));
        events.GameFinished += OnGameFinished;
        events.GameFinishedCompletely += OnGameFinishedCompletely;
    }

    public event Action<IGame>? GameStarted;

    public event Action<IGame>? GameStopped;

    /// <summary>The play ended: won, lost or lost with a revive left.</summary>
    public event Action<GameCompletionResult>? Finished;

    public BoardGeneratorRandom Generator { get; }

    public IGame? Game => model.Game;

    public int LevelNumber => model.LevelNumber;

    public string? LevelName { get; private set; }

    /// <summary>
    /// Reads a level record and plays it (with its chapter's icons offset when given); false (with a logged error)
    /// when the record is not a playable level.
    /// </summary>
    public bool Play(string record, int levelNumber, bool tutorial = false, int? iconsOffset = null)
    {
        var level = levels.Deserialize(record);
        if (level is null || !level.IsValid)
        {
            Log.Error("The level record could not be read; nothing is dealt.");
            return false;
        }

        Stop();
        blocks.TileInputBlocks.AllTilesBlock.Clear();
        model.TypeHelper = typeHelper;
        model.Data = new GameModelData
        {
            GameTypeFlowHelper = flow,
            Level = level,
            LevelNumber = levelNumber,
            IconsOffset = iconsOffset ?? (levelNumber - 1) * 7,
            TutorialSource = tutorial ? GameModel.TutorialSourceMap : null,
        };
        model.IsTutorialActive = tutorial;
        events.InvokeGameModelInitialized(model);
        var game = factory.Create(level, new NewGameParams(levelNumber));
        model.Game = game;
        LevelName = level.Name;
        stopwatches.RestartStopwatch(StopwatchIds.Game);
        GameStarted?.Invoke(game);
        return true;
    }

    /// <summary>Shuffles the tiles still on the board, as the shuffle power-up does.</summary>
    public void Shuffle()
    {
        if (model.Game is { IsFinished: false } game) BoardShuffle.Shuffle(game.Board, Generator);
    }

    public void Stop()
    {
        if (model.Game is not { } game) return;
        blocks.PowerUpBlocks.Clear();
        GameStopped?.Invoke(game);
        model.Game = null;
    }

    public void Dispose()
    {
        events.GameFinished -= OnGameFinished;
        events.GameFinishedCompletely -= OnGameFinishedCompletely;
        rules.Dispose();
    }

    private void OnGameFinished(bool finished)
    {
        blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)?.SetBlocked(ReasonGameIsFinished, finished);
        blocks.TileInputBlocks.AllTilesBlock.SetBlocked(ReasonGameIsFinished, finished);
        blocks.PowerUpBlocks.SetPowerUpsBlocked(finished, ReasonGameIsFinished);
    }

    private void OnGameFinishedCompletely(GameCompletionResult result) => Finished?.Invoke(result);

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

        public Task ShowHomeScreen(string? screenSource, int levelNumber) => Task.CompletedTask;

        public Sprite? GetGameBackgroundSprite(int levelNumber) => TileArt.Background;

        public void FinishGame(GameFinishData gameFinishData)
        {
        }
    }
}

/// <summary>Stopwatches on the engine's game time.</summary>
internal sealed class GameTimeStopwatches : IStopwatchesContainer
{
    private readonly Dictionary<string, double?> startedAt = new(StringComparer.Ordinal);

    public void AddStopwatch(StopwatchSetting setting) => startedAt.TryAdd(setting.Id, null);

    public void StartStopwatch(string id) => startedAt[id] ??= Platform.Time.GameTimeAsDouble;

    public void ResetStopwatch(string id) => startedAt[id] = null;

    public void RestartStopwatch(string id) => startedAt[id] = Platform.Time.GameTimeAsDouble;

    public float GetTime(string id) => startedAt.TryGetValue(id, out var start) && start is { } s ? (float)(Platform.Time.GameTimeAsDouble - s) : 0f;

    public int GetTimeSeconds(string id) => (int)Math.Round((double)GetTime(id), MidpointRounding.ToEven);

    public int GetTimeMilliseconds(string id) => (int)Math.Round((double)(GetTime(id) * 1000f), MidpointRounding.ToEven);
}

/// <summary>The board scene's bar: replay, the level and its state, next level on top; the power-ups below.</summary>
internal sealed class BoardSceneDriver : Component
{
    private BoardPlaySession? session;
    private Label? title;
    private Label? status;
    private Label? hint;
    private Image? result;
    private (string Record, int LevelNumber) level;
    private ITileGameChapterLevelManager? levels;
    private BoardScenePowerUps? powerUps;

    /// <summary>Called with the level number of each level dealt.</summary>
    public Action<int>? LevelDealt { get; set; }

    [Inject]
    public void Inject(BoardPlaySession playSession)
    {
        session = playSession;
        playSession.Finished += OnFinished;
        playSession.GameStarted += OnGameStarted;
    }

    /// <param name="chapterLevels">The built-in chapter set when its levels are played, else none (samples).</param>
    public void Build(Canvas hud, (string Record, int LevelNumber) chosen, ITileGameChapterLevelManager? chapterLevels = null)
    {
        level = chosen;
        levels = chapterLevels;
        var root = hud.Transform;
        var top = UiKit.Panel(root, "TopBar", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        top.RaycastTarget = false;
        top.Transform.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(480f, 120f));
        title = UiKit.Text(top.Transform, "Title", string.Empty, UiType.Heading);
        title.Rect().Stretch(30, 10, 30, 10);
        title.AutoSize = true;
        title.FontSizeMin = UiType.Caption.Size;
        title.FontSizeMax = UiType.Heading.Size;

        UiKit.Button(root, "Replay", "Replay", UiButtonKind.Secondary, Replay).Rect().Place(new Vector2(0.5f, 1f), new Vector2(-380f, -100f), new Vector2(240f, 116f));
        UiKit.Button(root, "Next", "Next", UiButtonKind.Primary, Next).Rect().Place(new Vector2(0.5f, 1f), new Vector2(380f, -100f), new Vector2(240f, 116f));

        // The result: a dimmer over everything and a raised card with the outcome and what to do next.
        result = Ui.Image("Result", root, UiPalette.Dimmer);
        result.Rect().Stretch();
        var card = UiKit.Panel(result.Transform, "Card");
        card.Transform.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(820f, 480f));
        status = UiKit.Text(card.Transform, "Status", string.Empty, UiType.Title);
        status.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(760f, 110f));
        hint = UiKit.Text(card.Transform, "Hint", string.Empty, UiType.Body.WithColor(UiPalette.TextMuted));
        hint.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(760f, 70f));
        UiKit.Button(card.Transform, "CardReplay", "Replay", UiButtonKind.Secondary, Replay).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(-180f, 95f), new Vector2(320f, 116f));
        var cardNext = UiKit.Button(card.Transform, "CardNext", "Next", UiButtonKind.Primary, Next);
        cardNext.Rect().Place(new Vector2(0.5f, 0f), new Vector2(180f, 95f), new Vector2(320f, 116f));
        powerUps = hud.GameObject.AddComponent<BoardScenePowerUps>();
        powerUps.Build(root, result.GameObject, card.Transform, cardNext.GameObject);
        result.GameObject.SetActive(false);
    }

    protected override void Start() => Deal();

    /// <summary>The debug cheat X: one free tile that completes no match goes into the hand, so a few presses fill it.</summary>
    protected override void Update()
    {
        if (UiRuntime.Current?.Input is not { } input || !input.WasKeyPressed(Platform.Input.Key.X)) return;
        if (session?.Game is not { State: GameStates.Incomplete, IsInputEnabled: true } game) return;
        var counts = new Dictionary<int, int>();
        foreach (var t in game.Hand.Tiles) counts[t.TileIcon] = counts.GetValueOrDefault(t.TileIcon) + 1;
        var next = game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).FirstOrDefault(t => counts.GetValueOrDefault(t.TileIcon) < 2);
        if (next is not null) game.MoveToHand(next, ignoreTilesAbove: false, clickedByPlayer: true, moveImmediate: false);
    }

    protected override void OnDestroy()
    {
        if (session is null) return;
        session.Finished -= OnFinished;
        session.GameStarted -= OnGameStarted;
    }

    private void Deal()
    {
        if (session is null) return;
        if (!session.Play(level.Record, level.LevelNumber, iconsOffset: levels?.IconsOffset(level.LevelNumber))) return;
        LevelDealt?.Invoke(level.LevelNumber);
        if (title is not null) title.Text = string.Create(CultureInfo.InvariantCulture, $"Level {level.LevelNumber} · {LevelTypeName(session.Game?.LevelType)}");
    }

    private static string LevelTypeName(string? levelType) => levelType switch
    {
        LevelType.Match4 => "Match four",
        LevelType.Goals => "Goals",
        LevelType.TeleportingTiles => "Teleporting",
        _ => "Classic",
    };

    private void Replay() => Deal();

    private void Next()
    {
        if (levels is not null)
        {
            // The built-in levels in order, back to the first after the last.
            var next = levels.DoesLevelExist(level.LevelNumber + 1) ? level.LevelNumber + 1 : 1;
            level = (levels.Record(next) ?? BoardScene.BuiltInRecord(next), next);
            Deal();
            return;
        }

        var n = level.LevelNumber + 1;
        level = (BoardScene.BuiltInRecord(n), n);
        Deal();
    }

    private void OnGameStarted(IGame game) => result?.GameObject.SetActive(false);

    private void OnFinished(GameCompletionResult outcome)
    {
        if (status is null || hint is null || result is null) return;
        var won = outcome == GameCompletionResult.Victory;
        status.Text = won ? "Level complete!" : "Hand full";
        status.Color = won ? UiPalette.PositiveDark : UiPalette.DangerDark;
        hint.Text = won ? "Next deals the next level" : outcome == GameCompletionResult.LossRevivable ? "Watch a video to revive" : "Replay to try again";
        powerUps?.ShowOutcome(outcome);
        result.GameObject.SetActive(true);
    }
}
