using Harborlin.Analytics;
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The map scene's first screen until the map exists: the next level to play, from the chapter set (or the built-in
/// samples), started in the game scene behind the cover.
/// </summary>
public sealed class PendingMapGame
{
    public const string AppStartSource = "App_Start";

    /// <summary>The pop-up trigger of every level start.</summary>
    public const string GameScreenSource = "Game_Screen";

    private bool starting;
    public const string MapScreenName = "Saga_Map";

    private readonly INavigation navigation;
    private readonly ISceneLoader sceneLoader;
    private readonly IRecords records;
    private readonly ITileGameChapterLevelManager chapters;
    private readonly LevelConverter levelConverter;
    private readonly GameTypeFlowHelperProvider flows;
    private readonly Blocks blocks;
    private readonly ShowUpdatePopupFlow updatePopup;
    private readonly RewardsAfterUpdateFlow rewardsAfterUpdate;
    private readonly IPopupManagerHelper popups;

    public PendingMapGame(
        INavigation navigation,
        ISceneLoader sceneLoader,
        IRecords records,
        ITileGameChapterLevelManager chapters,
        LevelConverter levelConverter,
        GameTypeFlowHelperProvider flows,
        Blocks blocks,
        ShowUpdatePopupFlow updatePopup,
        RewardsAfterUpdateFlow rewardsAfterUpdate,
        IPopupManagerHelper popups)
    {
        this.popups = popups;
        this.updatePopup = updatePopup;
        this.rewardsAfterUpdate = rewardsAfterUpdate;
        this.navigation = navigation;
        this.sceneLoader = sceneLoader;
        this.records = records;
        this.chapters = chapters;
        this.levelConverter = levelConverter;
        this.flows = flows;
        this.blocks = blocks;
    }

    /// <summary>The level the play button starts.</summary>
    public int NextLevelNumber => (int)Math.Min((long)records.MaxLevelNumberWon + 1, int.MaxValue);

    /// <summary>Shows the home screen, then the start-up pop-ups.</summary>
    public void AppStart() => ShowMap(withStartupPopups: true);

    /// <summary>
    /// The home screen, then the map's pop-ups: the update pop-up, the rewards after an update and, at the app's
    /// start, the start-up pop-ups.
    /// </summary>
    public void ShowMap(bool withStartupPopups = false)
    {
        if (navigation.Stack.Count > 0 && navigation.Stack[^1] is PendingHomeScreen) return;
        navigation.Push<PendingHomeScreen>(animated: true);
        MapPopups(withStartupPopups).Forget("the map pop-ups");
    }

    private async Task MapPopups(bool withStartupPopups)
    {
        // The scene's handlers hand the flows this scene's screen stack when its container has initialised.
        await Wait.NextFrame();
        await updatePopup.ShowUpdatePopup();
        await rewardsAfterUpdate.ShowRewardsAfterUpdateFlow();
        if (withStartupPopups) await popups.ShowPopups(AppStartSource, incrementGameStartCount: false);
    }

    /// <summary>
    /// Starts the next level in the game scene after the pop-ups asked for before a game; ignored while a switch or
    /// another start runs.
    /// </summary>
    public async Task PlayNextLevel()
    {
        if (starting || blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked) return;
        starting = true;
        try
        {
            await popups.ShowPopups(GameScreenSource, incrementGameStartCount: true);
            await LoadNextLevel();
        }
        finally
        {
            starting = false;
        }
    }

    private Task LoadNextLevel()
    {
        var number = NextLevelNumber;
        var level = LoadLevel(chapters, levelConverter, number);
        if (level is null)
        {
            Log.Error($"Level {number} could not be read; nothing is started.");
            return Task.CompletedTask;
        }

        var data = new GameModelData
        {
            GameTypeFlowHelper = flows.Get(GameTypeFlow.SagaSequential),
            Level = level,
            LevelNumber = number,
            IconsOffset = (number - 1) * 7,
            GameSourceScreenName = PendingMapGame.MapScreenName,
            ToGameAdPlacement = new SagaAdPlacements().HomeToGame,
        };
        return sceneLoader.LoadScene(TileGameScenes.GameScene, true, new SceneActivationContext
        {
            transitionDirection = SceneTransitionDirection.MetaToGame,
            gameSceneActivationContextData = new GameSceneActivationContextData { gameType = GameType.SagaMap, gameModelData = data },
        });
    }

    /// <summary>A level of the chapter set, else of the built-in samples; none when it cannot be read.</summary>
    internal static Level? LoadLevel(ITileGameChapterLevelManager chapters, LevelConverter levelConverter, int number)
    {
        var config = chapters.DoesLevelExist(number) ? chapters.GetLevelConfig(number) : null;
        config ??= LevelJsonConverter.ParseRecord(BoardScene.BuiltInRecord(number));
        var level = levelConverter.ConvertFromLevelConfig(config);
        return level is { IsValid: true } ? level : null;
    }
}

/// <summary>The home screen until the map exists: the game's name, the next level and its play button.</summary>
public sealed class PendingHomeScreen : UIScreen<EmptyIntent>
{
    public static readonly Template<PendingHomeScreen> Template = new("PendingHomeScreen", Build);

    private PendingMapGame? mapGame;
    private Label? levelLabel;
    private AppEvents? appEvents;

    [Inject]
    public void Inject(PendingMapGame game, AppEvents events)
    {
        mapGame = game;
        appEvents = events;
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("PendingHomeScreen", parent);
        var screen = root.AddComponent<PendingHomeScreen>();
        screen.AndroidBackClosesScreen = false;
        ScreenAnimations.Attach(root, ScreenLook.Fade, UiMotion.Fade, UiMotion.Fade).UnscaledTime = true;
        var theme = UiPalette.ThemeOfChapter(0);
        var background = Ui.Image("Background", root.Transform, theme.Secondary);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        UiKit.Text(root.Transform, "Title", "Tiles", UiType.Title with { Size = 130f }).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(900, 180));
        UiKit.Text(root.Transform, "Caption", "Match three alike. Keep the hand from filling up.", UiType.Caption).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(900, 80));
        var card = UiKit.Panel(root.Transform, "Card", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
        card.Transform.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 620));
        screen.levelLabel = UiKit.Text(card.Transform, "Level", "Level 1", UiType.Title.WithColor(theme.Main));
        screen.levelLabel.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(700, 140));
        var play = UiKit.Button(card.Transform, "PlayButton", "Play", UiButtonKind.Positive, () => screen.OnPlay());
        play.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(520, 170));
        UiKit.Text(root.Transform, "MapNote", "The chapter map comes here.", UiType.Caption).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(900, 70));
        return root;
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        Refresh();
        appEvents?.TryInvokeFirstScreenRendered();
    }

    public override void OnResume()
    {
        base.OnResume();
        Refresh();
    }

    private void Refresh()
    {
        if (levelLabel is not null && mapGame is not null)
            levelLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Level {mapGame.NextLevelNumber}");
    }

    private void OnPlay() => mapGame?.PlayNextLevel().Forget("starting a level");
}

/// <summary>
/// The game screen until the game screen with goals and power-ups exists: the level's number and a home button over
/// the board. The home button is inert while a switch runs.
/// </summary>
public sealed class PendingGameScreen : GameScreen
{
    public static readonly Template<PendingGameScreen> Template = new("PendingGameScreen", Build);

    private GameProcess? gameProcess;
    private IGameModel? gameModel;
    private Blocks? blocks;
    private Label? title;

    [Inject]
    public void Inject(GameProcess process, IGameModel model, Blocks gates)
    {
        gameProcess = process;
        gameModel = model;
        blocks = gates;
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("PendingGameScreen", parent);
        var screen = root.AddComponent<PendingGameScreen>();
        screen.Transparent = true;
        screen.AndroidBackClosesScreen = false;
        ScreenAnimations.Attach(root, ScreenLook.Fade, UiMotion.Fade, UiMotion.Fade).UnscaledTime = true;
        var bar = UiKit.Panel(root.Transform, "TopBar", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        bar.RaycastTarget = false;
        bar.Transform.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(60f, -100f), new Vector2(620f, 120f));
        screen.title = UiKit.Text(bar.Transform, "Title", string.Empty, UiType.Heading);
        screen.title.Rect().Stretch(30, 10, 30, 10);
        var home = UiKit.Button(root.Transform, "HomeButton", string.Empty, UiButtonKind.Secondary, () => screen.OnHome());
        home.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-360f, -100f), new Vector2(130f, 120f));
        UiIcons.Create(home.Transform, UiIcon.Back, UiPalette.Text, 72).RaycastTarget = false;
        return root;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (title is not null && gameModel is not null)
            title.Text = string.Create(CultureInfo.InvariantCulture, $"Level {gameModel.LevelNumber}");
    }

    private void OnHome()
    {
        if (blocks?.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked ?? true) return;
        gameProcess?.ExitGame(GameProcess.GameScreenName).Forget("leaving the game");
    }
}

/// <summary>
/// The next level of the running map flow until the map game flow exists: the flow's next level number (the one after
/// otherwise), read like the home screen reads it, started in this scene after the pop-ups asked for before a game.
/// </summary>
public sealed class PendingNextLevelLauncher(GameProcess gameProcess, IGameModel gameModel, ITileGameChapterLevelManager chapters, LevelConverter levelConverter,
    IPopupManagerHelper popups) : INextLevelLauncher
{
    public void PlayNextLevel(string? sourceScreenName, string? adPlacement) => Play(sourceScreenName, adPlacement).Forget("the next level");

    private async Task Play(string? sourceScreenName, string? adPlacement)
    {
        var flow = gameModel.TypeFlowHelper;
        var current = gameModel.LevelNumber;
        var number = flow?.LevelNumberProvider?.GetNextLevelNumber(current) ?? current + 1;
        if (PendingMapGame.LoadLevel(chapters, levelConverter, number) is not { } level)
        {
            Log.Error($"Level {number} could not be read; the player goes home.");
            await gameProcess.ExitGame(sourceScreenName);
            return;
        }

        await popups.ShowPopups(PendingMapGame.GameScreenSource, incrementGameStartCount: true);
        gameProcess.PlayGame(new GameModelData
        {
            GameTypeFlowHelper = flow,
            Level = level,
            LevelNumber = number,
            IconsOffset = (number - 1) * 7,
            GameSourceScreenName = sourceScreenName,
            ToGameAdPlacement = adPlacement,
        }, gameModel.TypeHelper?.GameType ?? GameType.SagaMap);
    }
}

/// <summary>Leaves a game for the map scene.</summary>
public sealed class PendingHomeScreenTransition(ISceneLoader sceneLoader) : IHomeScreenTransition
{
    public Task ShowHomeScreen(string? screenSource, int levelNumber) =>
        sceneLoader.LoadScene(TileGameScenes.MetaScene, true, new SceneActivationContext { transitionDirection = SceneTransitionDirection.GameToMeta });
}

/// <summary>The board's painted background for every level.</summary>
public sealed class PendingBackgroundSpriteProvider : IGameBackgroundSpriteProvider
{
    public Sprite? GetGameBackgroundSprite(int levelNumber) => TileArt.Background;
}

/// <summary>The game snapshot the core needs (level, flow, duration); the map's event logger adds the analytics.</summary>
public sealed class PendingGameEventLogger : IGameEventLogger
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

    public GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow) => new()
    {
        GameType = GameType.SagaMap,
        State = game.State,
        LevelHash = levelHash,
        LevelNumber = levelNumber,
        GameTypeFlow = gameTypeFlow,
        GameDurationSecs = gameDurationSecs,
    };
}
