using Harborlin.Analytics;
using Harborlin.UI;
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>
/// Which map level is played next, and its launch: the home screen's Play, a tap on a level node and the app's start.
/// Levels go in order ("SagaSequential") until the player accepts random levels after the last one ("SagaRandom",
/// until the map scene is left). Every launch waits for the start-up pop-ups of a game and a live-operations
/// creative, then switches to the game scene behind the cover. One per map scene; nothing here outlives it.
/// </summary>
public sealed class MapGame : IInitializable, IDisposable
{
    public const string SourceMap = "Map";
    public const string SourceAppStart = "App_Start";
    public const string SourceAllLevelsCompleted = "All_Levels_Completed";
    public const string SplashFlowTutorial = "tutorial";

    /// <summary>The start-up pop-up trigger of every level start.</summary>
    public const string GameScreenSource = "Game_Screen";

    private readonly IRecords records;
    private readonly ITileGameChapterLevelManager chapters;
    private readonly GameTypeFlowHelperProvider flows;
    private readonly MapLevelProvider levelProvider;
    private readonly MapLevelPopupsHandler levelPopups;
    private readonly INavigationHelper navigationHelper;
    private readonly IPopupManagerHelper popupManager;
    private readonly ILiveOpsCreativesQueue creatives;
    private readonly INavigation navigation;
    private readonly ISceneLoader sceneLoader;
    private readonly TutorialHelper tutorialHelper;
    private readonly ProgressionMapAssetBundles? mapBundles;
    private readonly IEnumerable<IMapPlayingBlocker> blockers;
    private int levelNumber = 1;
    private bool isRandomFlowActive;
    private string? adPlacement;
    private string? tutorialSource;
    private bool shouldRequestTutorial;
    private bool isLaunching;

    public MapGame(
        IRecords records,
        ITileGameChapterLevelManager chapters,
        GameTypeFlowHelperProvider flows,
        MapLevelProvider levelProvider,
        MapLevelPopupsHandler levelPopups,
        INavigationHelper navigationHelper,
        IPopupManagerHelper popupManager,
        ILiveOpsCreativesQueue creatives,
        INavigation navigation,
        ISceneLoader sceneLoader,
        TutorialHelper tutorialHelper,
        IEnumerable<IMapPlayingBlocker> blockers,
        ProgressionMapAssetBundles? mapBundles = null)
    {
        this.records = records;
        this.chapters = chapters;
        this.flows = flows;
        this.levelProvider = levelProvider;
        this.levelPopups = levelPopups;
        this.navigationHelper = navigationHelper;
        this.popupManager = popupManager;
        this.creatives = creatives;
        this.navigation = navigation;
        this.sceneLoader = sceneLoader;
        this.tutorialHelper = tutorialHelper;
        this.blockers = blockers;
        this.mapBundles = mapBundles;
    }

    /// <summary>Play every level (debug): a node above the unlocked one may be played.</summary>
    public Func<bool> EnablePlayEveryLevel { get; set; } = () => TileGameConfig.EnablePlayEveryLevel;

    /// <summary>The splash's follow-up flow ("tutorial" plays the first-time tutorial at the first start).</summary>
    public Func<string?> FlowAfterFirstSplashScreen { get; set; } = () => TileGameConfig.FlowAfterFirstSplashScreen;

    /// <summary>Whether the device reaches any network.</summary>
    public Func<bool> IsOnline { get; set; } = () => NetworkReachability.Current != Reachability.NotReachable;

    /// <summary>The level being launched; a new value makes the theme bundles around it ready.</summary>
    public int LevelNumber
    {
        get => levelNumber;
        set
        {
            if (value == levelNumber) return;
            levelNumber = value;
            mapBundles?.EnsureNeededBundlesLoaded(value);
        }
    }

    public string Flow => isRandomFlowActive ? GameTypeFlow.SagaRandom : GameTypeFlow.SagaSequential;

    public GameTypeFlowHelper GameTypeFlowHelper => flows.Get(Flow);

    public IFlowAdPlacements FlowAdPlacements => GameTypeFlowHelper.AdPlacements;

    /// <summary>The ad placement before the last launched game.</summary>
    public string? AdPlacement => adPlacement;

    /// <summary>The chapter of the highest unlocked level; the last chapter when that level lies past the set; -1 without a set.</summary>
    public int CurrentChapterId
    {
        get
        {
            var set = chapters.ChaptersConfig;
            if (set is null) return -1;
            if (set.GetChapter(records.MaxMapLevelUnlocked) is { } chapter) return chapter.Id;
            return set.Chapters is { Count: > 0 } list && list[^1] is { } last ? last.Id : -1;
        }
    }

    public void Initialize()
    {
        levelPopups.RandomFlowActivated += OnRandomFlowActivated;
        LevelNumber = (int)Math.Min((long)records.MaxLevelNumberWon + 1, int.MaxValue);
    }

    public void Dispose() => levelPopups.RandomFlowActivated -= OnRandomFlowActivated;

    /// <summary>The map scene's first screen at a normal launch: the first-time tutorial level, else the map and the start-up pop-ups.</summary>
    public void AppStart() => AppStartFlow().Forget("the map's app start");

    private async Task AppStartFlow()
    {
        if (Platform.Storage.PlayerPrefs.GetInt(TutorialHelper.KeyWasPlayingTutorial, 0) == 1)
        {
            Platform.Storage.PlayerPrefs.SetInt(TutorialHelper.KeyWasPlayingTutorial, 0);
            Platform.Storage.PlayerPrefs.Save();
        }

        var showTutorial = tutorialHelper.ShouldShowOnAppStart;
        if (showTutorial) shouldRequestTutorial = true;
        if (tutorialHelper.WasTutorialShown || FlowAfterFirstSplashScreen() != SplashFlowTutorial)
        {
            tutorialSource = GameModel.TutorialSourceMap;
            await navigationHelper.ShowMap(SourceAppStart, -1);
            await popupManager.ShowPopups(SourceAppStart, incrementGameStartCount: false);
            return;
        }

        if (!showTutorial) tutorialHelper.WasTutorialShown = true;
        tutorialSource = GameModel.TutorialSourceAppStart;
        LevelNumber = 0;
        PlayNextLevel(SourceAppStart, string.Empty);
    }

    /// <summary>A tap on a level node; a node above the unlocked level is ignored unless every level may be played.</summary>
    public void PlayLevelFromMap(int number)
    {
        if (!EnablePlayEveryLevel() && number > records.MaxMapLevelUnlocked) return;
        adPlacement = FlowAdPlacements.HomeToGame;
        LevelNumber = number;
        PlayLevelInternal(number, SourceMap);
    }

    /// <summary>
    /// The home screen's Play: the highest unlocked level; past the last level the all-levels-completed pop-up offline,
    /// the level pop-ups (downloading or all completed) online.
    /// </summary>
    public void PlayNextNewLevel(string screenName, string? placement)
    {
        adPlacement = placement;
        LevelNumber = records.MaxMapLevelUnlocked;
        if (chapters.DoesLevelExist(LevelNumber))
        {
            PlayLevelInternal(LevelNumber, screenName);
            return;
        }

        if (IsOnline()) levelPopups.ShowNoNewLevelsPopup().Forget("the no-new-levels pop-up");
        else levelPopups.ShowAllLevelsCompletedCongratsPopup().Forget("the all-levels-completed pop-up");
    }

    /// <summary>The next level of the current flow.</summary>
    public void PlayNextLevel(string source, string? placement)
    {
        adPlacement = placement;
        var provider = GameTypeFlowHelper.LevelNumberProvider ?? new SagaLevelNumberProvider();
        LevelNumber = provider.GetNextLevelNumber(LevelNumber);
        PlayLevelInternal(LevelNumber, source);
    }

    /// <summary>Launches a given level from <paramref name="screenName"/> with the ad placement before it.</summary>
    public void PlayLevel(int number, string screenName, string? placement)
    {
        adPlacement = placement;
        LevelNumber = number;
        PlayLevelInternal(number, screenName);
    }

    /// <summary>
    /// A game's start from the map scene: the start-up pop-ups of a game start ("Game_Screen", counted), a queued
    /// creative, then the covered switch to the game scene with the game to play.
    /// </summary>
    public static async Task LaunchIntoGameScene(IPopupManagerHelper popupManager, ILiveOpsCreativesQueue creatives, INavigation navigation,
        ISceneLoader sceneLoader, string gameType, GameModelData data)
    {
        await popupManager.ShowPopups(GameScreenSource, incrementGameStartCount: true);
        await creatives.TryShowCreative(navigation);
        await sceneLoader.LoadScene(TileGameScenes.GameScene, true, new SceneActivationContext
        {
            transitionDirection = SceneTransitionDirection.MetaToGame,
            gameSceneActivationContextData = new GameSceneActivationContextData { gameType = gameType, gameModelData = data },
        });
    }

    private void OnRandomFlowActivated()
    {
        isRandomFlowActive = true;
        PlayNextLevel(SourceAllLevelsCompleted, flows.Get(GameTypeFlow.SagaRandom).AdPlacements.HomeToGame);
    }

    private void PlayLevelInternal(int number, string source) => Launch(number, source).Forget("launching a level");

    private async Task Launch(int number, string source)
    {
        foreach (var blocker in blockers)
        {
            if (blocker.IsBlockingPlaying) return;
        }

        // A second launch while one waits for its pop-ups or the switch would load the game scene twice.
        if (isLaunching || sceneLoader.IsDuringTransition) return;
        isLaunching = true;
        try
        {
            var level = levelProvider.GetLevel(number);
            if (level is null) return;
            if (level.Type != LevelType.Classic) shouldRequestTutorial = false;
            var data = new GameModelData
            {
                GameTypeFlowHelper = GameTypeFlowHelper,
                Level = level,
                LevelNumber = number,
                IconsOffset = chapters.ChaptersConfig?.GetChapter(number)?.Config?.IconsOffset ?? 0,
                GameSourceScreenName = source,
                ToGameAdPlacement = adPlacement,
                TutorialSource = shouldRequestTutorial ? tutorialSource : null,
            };
            shouldRequestTutorial = false;
            await LaunchIntoGameScene(popupManager, creatives, navigation, sceneLoader, GameType.SagaMap, data);
        }
        finally
        {
            isLaunching = false;
        }
    }
}
