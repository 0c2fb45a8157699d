using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The screen of a running level, over the board the presenter draws: the settings gear and the level's title on top
/// (the goals beside them on goal levels), the power-up buttons under the hand bar, and the banner strip at the bottom.
/// It sets the board's background and hand bar, shows the banner while it is up, picks its layout by level type and
/// tells the power-up buttons whether this game type allows power-ups. Its open and close drive the game scene's
/// own intro and outro; its close starts the cover of the switch that follows.
/// </summary>
public class GameScreen : UIScreen<GameScreenIntent>
{
    public const string BannerScreenName = "Game_Screen";

    /// <summary>The height kept free at the bottom for the banner, in reference units.</summary>
    public const float BannerStripHeight = 170f;

    /// <summary>Where the power-up row's centre sits above the bottom edge.</summary>
    public const float PowerUpRowCentre = BannerStripHeight + 90f;

    public static readonly Template<GameScreen> Template = new("GameScreen", Build);

    private MainGame? mainGame;
    private TileGamePresenter? tileGamePresenter;
    private ITransitionsView? transitionsView;
    private Blocks? blocks;
    private IGameModel? gameModel;
    private INavigation? navigation;
    private TileGameAdManager? adManager;
    private HardLevelVisualsHelper? hardLevelVisuals;
    private bool settingsSubscribed;

    public GameScreenState GameScreenState { get; } = new();

    public PowerUpViewsContainer? PowerUpViewsContainer { get; private set; }

    public NavigationButtons? NavigationButtons { get; private set; }

    public GoalsListView GoalsList { get; } = new();

    /// <summary>The testers' controls over the board (hidden unless switched on from the debug screen).</summary>
    public GameCheatOverlays? CheatOverlays { get; private set; }

    public HandViewUI? HandView { get; private set; }

    public Label? Title { get; private set; }

    /// <summary>The hard-level tag under the title.</summary>
    public GameObject? HardTag { get; private set; }

    public GameObject? BannerStrip { get; private set; }

    [Inject]
    public void Inject(MainGame game, TileGamePresenter presenter, ITransitionsView transitions, Blocks gates, IGameModel model,
        INavigation screens, TileGameAdManager? ads = null, HardLevelVisualsHelper? hardLevels = null)
    {
        mainGame = game;
        tileGamePresenter = presenter;
        transitionsView = transitions;
        blocks = gates;
        gameModel = model;
        navigation = screens;
        adManager = ads;
        hardLevelVisuals = hardLevels;
        // The hand bar is a world object of the game scene, under its root: every game screen of the scene shows the
        // same bar. It is found there, not taken from the root's current hand view, which the screen before this one
        // cleared when it closed.
        HandView ??= game.GetComponentInChildren<HandViewUI>(includeInactive: true);
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("GameScreen", parent);
        var screen = root.AddComponent<GameScreen>();
        screen.Transparent = true;
        screen.AndroidBackClosesScreen = false;
        ScreenAnimations.Attach(root, ScreenLook.Fade, UiMotion.Fade, UiMotion.Fade).UnscaledTime = true;

        // Top row: the gear, the title pill, and (goal levels) the goals.
        var top = Ui.Node("TopBar", root.Transform);
        top.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(-60f, 160f));
        var bar = top.GameObject.AddComponent<NavigationButtons>();
        bar.CanvasGroup = top.GameObject.AddComponent<CanvasGroup>();
        var gear = NavigationButtons.CreateSettingsButton(top);
        gear.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(140f, 140f));
        gear.Rect().Pivot = new Vector2(0f, 0.5f);
        bar.SetButton(NavigationButtonType.Settings, gear);
        bar.UiState.Add(NavigationButtonsStates.Game, gear.GameObject);
        screen.NavigationButtons = bar;
        screen.CheatOverlays = GameCheatOverlays.Create(root.Transform);

        var pill = UiKit.Panel(top, "TitlePill", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        pill.RaycastTarget = false;
        var pillHolder = pill.Transform.Parent!.GetComponent<RectTransform>()!;
        screen.Title = UiKit.Text(pill.Transform, "Title", "Level 1", UiType.Heading);
        screen.Title.Rect().Stretch(24, 10, 24, 10);
        screen.Title.AutoSize = true;
        screen.Title.FontSizeMin = UiType.Caption.Size;
        screen.Title.FontSizeMax = UiType.Heading.Size;
        var subtitle = UiKit.Text(pill.Transform, "Subtitle", "Match four alike", UiType.Caption).Localize("game/match_four_subtitle", "Match four alike");
        subtitle.Rect().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(-40f, 44f));
        var hard = UiKit.Panel(pill.Transform, "HardTag", UiPalette.Danger, UiShapes.RadiusSmall);
        hard.RaycastTarget = false;
        var hardHolder = hard.Transform.Parent!.GetComponent<RectTransform>()!;
        hardHolder.Place(new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(190f, 56f));
        UiKit.Text(hard.Transform, "Text", "Hard", UiType.Caption.WithColor(UiPalette.TextOnStrong) with { Bold = true }).Localize("level/hard", "Hard").Rect().Stretch();
        screen.HardTag = hardHolder.GameObject;

        var goals = Ui.Node("Goals", top);
        goals.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(GoalsListView.Width, 0f));
        screen.GoalsList.content = goals;
        screen.GoalsList.cellPrefab = GoalView.Template;

        pillHolder.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 140f));
        screen.titleHolder = pillHolder;
        screen.subtitle = subtitle.GameObject;
        screen.GameScreenState
            .Add(GameScreenStates.Classic)
            .Add(GameScreenStates.Match4, subtitle.GameObject)
            .Add(GameScreenStates.Goals, goals.GameObject);

        // Bottom: the power-up row over the banner strip.
        var row = Ui.Node("PowerUps", root.Transform);
        row.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, PowerUpRowCentre), new Vector2(-40f, PowerUpButtons.Size.Y));
        screen.PowerUpViewsContainer = PowerUpViewsContainer.Create(row);

        var banner = Ui.Image("BannerStrip", root.Transform, UiPalette.SurfaceSunken.WithAlpha(0.85f));
        banner.RaycastTarget = false;
        banner.Rect().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BannerStripHeight));
        // Until a banner has loaded the strip only keeps its place: a bare word there reads as a broken ad.
        screen.BannerStrip = banner.GameObject;
        return root;
    }

    private RectTransform? titleHolder;
    private GameObject? subtitle;

    protected override void Start()
    {
        HandView?.ForcePositionSlots();
        tileGamePresenter?.ResetHandTilesPositions();
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (NavigationButtons is { } bar)
        {
            bar.InitializationComplete += UpdateNavigationButtons;
            if (bar.IsInitialized) UpdateNavigationButtons();
        }

        var intent = Intent;
        mainGame?.SetBackGroundSprite(intent?.BackgroundSprite);
        adManager?.ShowBanner(BannerScreenName);
        mainGame?.SetHandView(HandView);
        if (mainGame is not null && hardLevelVisuals is not null && gameModel is not null)
        {
            var helper = hardLevelVisuals;
            var model = gameModel;
            mainGame.IsHardLevel = () => helper.GetIsHardLevelVisuals(model.LevelNumber);
        }

        var levelType = intent?.Game?.LevelType;
        SetLayout(levelType);
        SetGoals(intent?.Game?.GameModeStates.Goals);
        var enabled = gameModel?.TypeHelper?.PowerUpHelper.Enabled ?? true;
        PowerUpViewsContainer?.SetPowerUpEnabledState(!enabled);
        RefreshTitle();
        CheatOverlays?.UpdateOverlays();
    }

    /// <summary>The layout of a level type; an unknown type (teleporting among them) logs a line and gets the classic one.</summary>
    public void SetLayout(string? levelType)
    {
        var state = levelType switch
        {
            LevelType.Classic => GameScreenStates.Classic,
            LevelType.Match4 => GameScreenStates.Match4,
            LevelType.Goals => GameScreenStates.Goals,
            _ => Unexpected(levelType),
        };
        GameScreenState.SetState(state);
        // Beside the goals the pill moves left of them; otherwise it sits in the middle.
        titleHolder?.Place(state == GameScreenStates.Goals ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 0.5f),
            state == GameScreenStates.Goals ? new Vector2(170f, 0f) : Vector2.Zero,
            state == GameScreenStates.Goals ? new Vector2(320f, 140f) : new Vector2(440f, 140f));

        static GameScreenStates Unexpected(string? type)
        {
            Log.Info("Incorrect LevelType value: " + type);
            return GameScreenStates.Classic;
        }
    }

    public void SetGameModeStates(GameModeStates? states) => SetGoals(states?.Goals);

    /// <summary>One cell per goal, in order, with the icon of the game type's icon provider; nothing without goals.</summary>
    public void SetGoals(Goals? goals)
    {
        if (goals is null || goals.Count == 0) return;
        var icons = gameModel?.TypeHelper?.TileIconProvider;
        var models = new List<GoalViewModel>();
        foreach (var goal in goals.EnumerateGoals()) models.Add(new GoalViewModel(goal, icons?.GetIcon(goal.TileIcon)));
        GoalsList.SetItems(models);
        CheatOverlays?.SetGoalsListView(GoalsList);
    }

    private void RefreshTitle()
    {
        if (Title is not null && gameModel is not null)
        {
            var dc = gameModel.TypeHelper?.GameType == GameType.DailyChallenge;
            var number = (dc ? gameModel.LevelNumber + 1 : gameModel.LevelNumber).ToString(CultureInfo.InvariantCulture); // segments count from 0
            var localized = Title.GetComponent<Platform.Localization.LocalizedLabel>() ?? Title.GameObject.AddComponent<Platform.Localization.LocalizedLabel>();
            localized.Parameters = new Dictionary<string, object?> { ["Param0"] = number };
            localized.Fallback = (dc ? "Puzzle " : "Level ") + number;
            localized.Term = dc ? "game/puzzle_title" : "game/level_title";
        }
        var hard = mainGame?.IsHardLevel?.Invoke() ?? false;
        HardTag?.SetActive(hard);
        if (hard) subtitle?.SetActive(false);
        // With the subtitle the title keeps to the upper part of the pill.
        var withSubtitle = subtitle is { ActiveSelf: true };
        Title?.Rect().Stretch(24, withSubtitle ? 52 : 10, 24, withSubtitle ? 6 : 10);
    }

    public override void OnResume()
    {
        base.OnResume();
        adManager?.ShowBanner(BannerScreenName);
        CheatOverlays?.UpdateOverlays();
    }

    public override void OnClose()
    {
        base.OnClose();
        mainGame?.SetHandView(null);
        adManager?.HideBanner();
        if (NavigationButtons is { } bar)
        {
            bar.InitializationComplete -= UpdateNavigationButtons;
            if (settingsSubscribed) bar.UnsubscribeClick(NavigationButtonType.Settings, OpenSettings);
        }

        settingsSubscribed = false;
    }

    public override async Task StartOpenAnimation()
    {
        try
        {
            var own = base.StartOpenAnimation();
            if (mainGame is not null) await mainGame.StartAnimationOpen();
            await own;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game screen's open animation failed");
        }
    }

    public override async Task StartCloseAnimation()
    {
        try
        {
            transitionsView?.Show();
            if (mainGame is not null) await mainGame.StartAnimationClose();
            await base.StartCloseAnimation();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game screen's close animation failed");
        }
    }

    /// <summary>Escape opens the settings unless the settings button is blocked (for example once the game is over).</summary>
    public override void OnAndroidBackPressed()
    {
        if (blocks?.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings) is { IsBlocked: true }) return;
        if (blocks?.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked ?? false) return;
        OpenSettings();
    }

    /// <summary>The settings pop-up in the state of this game type.</summary>
    public void OpenSettings()
    {
        var type = Intent?.GameType;
        SettingsScreenStates state;
        if (type == GameType.SagaMap) state = SettingsScreenStates.Game;
        else if (type == GameType.DailyChallenge) state = SettingsScreenStates.DailyChallengeGame;
        else
        {
            Log.Error("Unsupported game type: " + type + "!");
            return;
        }

        navigation?.Push<SettingsScreen, SettingsIntent>(new SettingsIntent { State = state }, animated: true);
    }

    private void UpdateNavigationButtons()
    {
        if (NavigationButtons is not { } bar || settingsSubscribed) return;
        bar.SubscribeClick(NavigationButtonType.Settings, OpenSettings);
        settingsSubscribed = true;
        bar.SetState(NavigationButtonsStates.Game);
    }
}
