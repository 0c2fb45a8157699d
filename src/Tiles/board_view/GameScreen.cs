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

/// <summary>What the game screen is opened with.</summary>
public sealed class GameScreenIntent
{
    public Sprite? BackgroundSprite { get; set; }

    public bool IsTutorial { get; set; }

    /// <summary>"Classic" (map games) or "Daily_Challenge".</summary>
    public string? GameType { get; set; }

    /// <summary>The play the screen shows.</summary>
    public IGame? Game { get; set; }
}

/// <summary>The game screen's layouts by level type.</summary>
public enum GameScreenStates
{
    Classic = 0,
    Match4 = 1,
    Goals = 2,
}

public sealed class GameScreenState : UIState<GameScreenStates>
{
}

/// <summary>What the game core hears from the board presenter.</summary>
public interface ITileGamePresenter
{
    /// <summary>The post-deal interstitial has finished; input is open again.</summary>
    event Action? PostDealAdFinished;
}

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
        HandView ??= game.HandView;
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
        var subtitle = UiKit.Text(pill.Transform, "Subtitle", "Match four alike", UiType.Caption);
        subtitle.Rect().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(-40f, 44f));
        var hard = UiKit.Panel(pill.Transform, "HardTag", UiPalette.Danger, UiShapes.RadiusSmall);
        hard.RaycastTarget = false;
        var hardHolder = hard.Transform.Parent!.GetComponent<RectTransform>()!;
        hardHolder.Place(new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(190f, 56f));
        UiKit.Text(hard.Transform, "Text", "Hard", UiType.Caption.WithColor(UiPalette.TextOnStrong) with { Bold = true }).Rect().Stretch();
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
        UiKit.Text(banner.Transform, "Caption", "Advertisement", UiType.Caption).Rect().Stretch();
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
            Title.Text = gameModel.TypeHelper?.GameType == GameType.DailyChallenge
                ? string.Create(CultureInfo.InvariantCulture, $"Puzzle {gameModel.LevelNumber + 1}") // segments count from 0
                : string.Create(CultureInfo.InvariantCulture, $"Level {gameModel.LevelNumber}");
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

/// <summary>The goals row of the game screen: cells side by side from the right edge, in goal order.</summary>
public sealed class GoalsListView : SimpleListView<GoalView, GoalViewModel>
{
    public const float CellWidth = 150f;
    public const float Spacing = 14f;
    public const float Width = GoalsFactoryFromLevel.MaxGoals * CellWidth + (GoalsFactoryFromLevel.MaxGoals - 1) * Spacing;

    public override void SetItems(IReadOnlyList<GoalViewModel> newItems)
    {
        base.SetItems(newItems);
        var n = Cells.Count;
        for (var i = 0; i < n; i++)
        {
            // The last goal nearest the edge, so a short list keeps to the right beside the title.
            var fromRight = n - 1 - i;
            Cells[i].Rect().Place(new Vector2(1f, 0.5f), new Vector2(-(fromRight * (CellWidth + Spacing)) - CellWidth / 2f, 0f), new Vector2(CellWidth, 160f));
            Cells[i].Rect().Pivot = new Vector2(0.5f, 0.5f);
        }
    }
}

/// <summary>One goal of a goal level: the goal, its icon's picture, and the debug completion switch.</summary>
public sealed class GoalViewModel(Goal goal, Sprite? iconTexture)
{
    public Goal Goal { get; } = goal;

    public Sprite? IconTexture { get; } = iconTexture;

    public bool EnableCheatCompletion { get; set; }

    public event Action? CompletionButtonDown;

    public void InvokeCompletionButtonDown() => CompletionButtonDown?.Invoke();
}

/// <summary>
/// A goal cell: the icon to find on a small tile, the number still to match under it, popping on every change (and on
/// the first model when it is not 0), and a check once the goal is done.
/// </summary>
public sealed class GoalView : ListViewCell<GoalViewModel>
{
    public static readonly int IsCheckedParam = Animator.StringToHash("IsChecked");
    public static readonly Template<GoalView> Template = new("GoalView", Build);

    private static readonly object Gate = new();
    private static AnimatorController? controller;
    private Goal? subscribedGoal;
    private int previousCount;

    static GoalView() => StaticState.Register(() =>
    {
        lock (Gate) controller = null;
    });

    public Animator? Animator { get; set; }

    public RectTransform? IconContainer { get; set; }

    public Image? IconToFindImage { get; set; }

    /// <summary>The testers' completion button of the cell.</summary>
    public GoalViewCheatOverlay? CheatOverlay { get; set; }

    private bool forwardsCheat;

    public Label? MatchesLeftLabel { get; set; }

    /// <summary>The ring that bursts when the goal is done.</summary>
    public RectTransform? PopRing { get; set; }

    public float PopTweenDelay { get; set; } = 0.1f;

    public float PopTweenLength { get; set; } = 0.25f;

    public float IconPopScale { get; set; } = 1.1f;

    public float LabelPopScale { get; set; } = 1.25f;

    /// <summary>Pops since the cell was made (tests read it).</summary>
    public int Pops { get; private set; }

    public bool IsChecked => Animator?.GetBool(IsCheckedParam) ?? false;

    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return controller ??= BuildController();
        }
    }

    private static GameObject Build(Transform? parent)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>("GoalView", parent).Transform;
        var cell = rect.GameObject.AddComponent<GoalView>();
        rect.SizeDelta = new Vector2(GoalsListView.CellWidth, 160f);
        var icon = Ui.Node("IconContainer", rect);
        icon.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(118f, 128f));
        icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.AnchoredPosition = new Vector2(0f, -70f);
        var face = UiKit.Panel(icon, "Tile", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        face.RaycastTarget = false;
        face.Transform.Parent!.GetComponent<RectTransform>()!.Stretch();
        var image = Ui.Image("Icon", face.Transform, Color.White);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f));
        cell.IconContainer = icon;
        cell.IconToFindImage = image;

        var count = Ui.Image("Count", rect, UiPalette.Accent, UiShapes.Circle(32));
        count.RaycastTarget = false;
        count.Rect().Place(new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(70f, 70f));
        count.Rect().Pivot = new Vector2(0.5f, 0.5f);
        count.Rect().AnchoredPosition = new Vector2(-34f, 34f);
        var label = UiKit.Text(count.Transform, "MatchesLeft", "0", UiType.Number.WithColor(UiPalette.TextOnStrong) with { Size = 42f });
        label.Rect().Stretch();
        label.Rect().Pivot = new Vector2(0.5f, 0.5f);
        cell.MatchesLeftLabel = label;

        var check = Ui.Image("Check", rect, UiPalette.Positive, UiShapes.Circle(32));
        check.RaycastTarget = false;
        check.Rect().Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(78f, 78f));
        check.Rect().Pivot = new Vector2(0.5f, 0.5f);
        check.Rect().AnchoredPosition = new Vector2(-34f, 34f);
        UiIcons.Create(check.Transform, UiIcon.Check, UiPalette.TextOnStrong, 46f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
        check.GameObject.SetActive(false);

        var ring = Ui.Image("PopRing", rect, UiPalette.Positive.WithAlpha(0f), UiShapes.Outline(48, 8));
        ring.RaycastTarget = false;
        ring.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(150f, 150f));
        ring.Rect().Pivot = new Vector2(0.5f, 0.5f);
        ring.Rect().AnchoredPosition = new Vector2(0f, -70f);
        cell.PopRing = ring.Rect();

        cell.Animator = rect.GameObject.AddComponent<Animator>();
        cell.Animator.Controller = Controller;
        cell.CheatOverlay = GoalViewCheatOverlay.Attach(rect);
        return rect.GameObject;
    }

    protected override void ModelUpdated()
    {
        base.ModelUpdated();
        if (Model is not { } model) return;
        if (IconToFindImage is { } image)
        {
            image.Sprite = model.IconTexture;
            image.Enabled = model.IconTexture is not null;
        }

        if (CheatOverlay is { } overlay)
        {
            overlay.UpdateModel(model);
            if (!forwardsCheat) overlay.CompletionButtonDown += () => Model?.InvokeCompletionButtonDown();
            forwardsCheat = true;
        }

        OnCountChanged(model.Goal.TilesCount);
        if (subscribedGoal is not null) subscribedGoal.TilesCountChanged -= OnCountChanged;
        subscribedGoal = model.Goal;
        subscribedGoal.TilesCountChanged += OnCountChanged;
    }

    /// <summary>Shows the count (never below 0), popping when it differs from the last one shown, and the check at 0.</summary>
    public void OnCountChanged(int count)
    {
        var shown = Math.Max(count, 0);
        var attract = shown != previousCount;
        previousCount = shown;
        SetCount(shown, attract);
        SetComplete(count <= 0);
    }

    public void SetTileIcon(Sprite? texture)
    {
        if (IconToFindImage is { } image) image.Sprite = texture;
    }

    public void SetCount(int count, bool attractAttention)
    {
        if (MatchesLeftLabel is { } label) label.Text = count.ToString(CultureInfo.InvariantCulture);
        if (!attractAttention) return;
        Pops++;
        Pop(IconContainer, IconPopScale);
        Pop(MatchesLeftLabel?.Rect(), LabelPopScale);
    }

    public void SetComplete(bool completed)
    {
        if (Animator is not { } animator) return;
        var was = animator.GetBool(IsCheckedParam);
        animator.SetBool(IsCheckedParam, completed);
        if (completed && !was) PlayPopParticles();
    }

    /// <summary>The burst of a goal just done: a ring that grows and fades.</summary>
    public void PlayPopParticles()
    {
        if (PopRing is not { } ring || ring.GetComponent<Image>() is not { } image) return;
        ring.KillTweens(complete: true);
        image.KillTweens(complete: true);
        ring.LocalScale = new Vector3(0.6f);
        image.Color = image.Color.WithAlpha(0.9f);
        ring.TweenScale(1.5f, 0.45f).SetEase(Ease.OutCubic);
        image.TweenFade(0f, 0.45f).SetEase(Ease.OutQuad);
    }

    private void Pop(RectTransform? target, float scale)
    {
        if (target is null) return;
        target.KillTweens(complete: true);
        target.LocalScale = new Vector3(scale, scale, scale);
        target.TweenScale(1f, PopTweenLength).SetDelay(PopTweenDelay).SetEase(Ease.OutCubic);
    }

    protected override void OnDestroy()
    {
        if (subscribedGoal is not null) subscribedGoal.TilesCountChanged -= OnCountChanged;
        subscribedGoal = null;
        IconContainer?.KillTweens();
        MatchesLeftLabel?.Rect().KillTweens();
        PopRing?.KillTweens();
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("GoalView");
        c.AddBool("IsChecked");
        var layer = c.BaseLayer;
        var open = new AnimationClip("GoalOpen").Float("Check", "active", AnimationCurve.Constant(0f, 1f, 0f)).Float("Count", "active", AnimationCurve.Constant(0f, 1f, 1f));
        var pop = AnimationCurve.Polyline((0f, 0.3f), (0.18f, 1.18f), (0.3f, 1f));
        var done = new AnimationClip("GoalChecked")
            .Float("Check", "active", AnimationCurve.Constant(0f, 0.3f, 1f))
            .Float("Count", "active", AnimationCurve.Constant(0f, 0.3f, 0f))
            .Float("Check", "localScale.x", pop).Float("Check", "localScale.y", pop);
        var unchecked_ = layer.AddState("Unchecked", 1f, loop: true, clip: open);
        var checkedState = layer.AddState("Checked", 0.3f, clip: done);
        var held = layer.AddState("CheckedIdle", 1f, loop: true, clip: new AnimationClip("GoalCheckedIdle")
            .Float("Check", "active", AnimationCurve.Constant(0f, 1f, 1f)).Float("Count", "active", AnimationCurve.Constant(0f, 1f, 0f)));
        layer.DefaultState = unchecked_;
        unchecked_.AddTransition(checkedState).WhenBool("IsChecked", true);
        checkedState.AddTransition(held).AfterExitTime();
        checkedState.AddTransition(unchecked_).WhenBool("IsChecked", false);
        held.AddTransition(unchecked_).WhenBool("IsChecked", false);
        return c;
    }
}

/// <summary>Whether a level wears the hard-level look (vines, the red tag); never the last level of its chapter.</summary>
public sealed class HardLevelVisualsHelper(ITileGameChapterLevelManager chapterLevelManager)
{
    public bool GetIsHardLevelVisuals(int levelNumber)
    {
        if (chapterLevelManager.ChaptersConfig is not { } chapters) return false;
        if (chapters.GetChapter(levelNumber) is not { } chapter) return false;
        return chapter.GetChapterLevelConfig(levelNumber) is { } level && chapterLevelManager.DoesLevelExist(levelNumber)
            && levelNumber != chapter.LevelNumberFinish && level.IsHardVisualsLevel;
    }
}
