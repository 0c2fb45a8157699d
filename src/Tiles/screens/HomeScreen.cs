using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public enum NavigationButtonsStates
{
    SagaMapDcOn = 0,
    DailyChallenge = 1,
    Game = 2,
    EmptyScrapbook = 3,
    SagaMapDcOff = 4,
    DailyChallengeCompleted = 5,
    PastScrapbook = 6,
    DailyChallengeLocked = 7,
}

/// <summary>
/// The bottom bar of the home screen: settings, the big Play button and the daily challenge. Each button follows its
/// navigation-button gate, the whole bar the gate over all of them, so it is inert while the map animates.
/// </summary>
public sealed class NavigationButtons : Component
{
    private readonly Dictionary<NavigationButtonType, Button> buttons = [];
    private readonly Dictionary<NavigationButtonType, Action<bool>> buttonBlockDelegates = [];
    private readonly Dictionary<NavigationButtonType, LocalizedLabel[]> buttonLocalizes = [];
    private readonly Dictionary<NavigationButtonType, Dictionary<string, object?>> buttonLocalizeParams = [];
    private readonly Dictionary<NavigationButtonType, List<Action>> clicks = [];
    private Action<bool>? allBlockDelegate;
    private Blocks? blocks;
    private bool started;

    internal CanvasGroup canvasGroup = null!;
    internal Button settingsButton = null!, playLevelButton = null!, dailyChallengeButton = null!;
    internal LocalizedLabel playButtonLocalize = null!, dailyChallengeLocalize = null!;
    internal Image playLevelButtonVines = null!, dailyChallengeLock = null!;

    public NavigationButtonsStates State { get; private set; } = NavigationButtonsStates.SagaMapDcOff;

    /// <summary>Raised once the bar's tables are built (on its first frame).</summary>
    public event Action? InitializationComplete;

    public bool IsInitialized => started;

    [Inject]
    public void Inject(Blocks gates) => blocks = gates;

    /// <summary>Builds the bar under <paramref name="parent"/>, anchored to its bottom.</summary>
    public static NavigationButtons Create(Transform parent)
    {
        var root = Ui.Node("NavigationButtons", parent).Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(1040, 250));
        var bar = root.GameObject.AddComponent<NavigationButtons>();
        bar.canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        var panel = UiKit.Panel(root, "Bar", UiPalette.SurfaceRaised.WithAlpha(0.96f), UiShapes.RadiusLarge);
        panel.RaycastTarget = true;

        bar.settingsButton = UiKit.Button(panel.Transform, "SettingsButton", "", UiButtonKind.Secondary);
        bar.settingsButton.Rect().Place(new Vector2(0f, 0.5f), new Vector2(110, 4), new Vector2(170, 170));
        var gear = UiIcons.Create(bar.settingsButton.Transform.Find("Face") ?? bar.settingsButton.Transform, UiIcon.Settings, UiPalette.Text, 90);
        gear.RaycastTarget = false;
        gear.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));

        bar.playLevelButton = UiKit.Button(panel.Transform, "PlayLevelButton", "", UiButtonKind.Positive);
        bar.playLevelButton.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-10, 4), new Vector2(470, 180));
        bar.playButtonLocalize = Localized(bar.playLevelButton, "Play");
        bar.playLevelButtonVines = Ui.Image("HardLook", bar.playLevelButton.Transform, UiPalette.PositiveDark.WithAlpha(0f), UiShapes.Flat(UiShapes.RadiusMedium));
        bar.playLevelButtonVines.Rect().Stretch(-10, -10, -10, -10);
        bar.playLevelButtonVines.RaycastTarget = false;
        bar.playLevelButtonVines.GameObject.SetActive(false);

        bar.dailyChallengeButton = UiKit.Button(panel.Transform, "DailyChallengeButton", "", UiButtonKind.Primary);
        bar.dailyChallengeButton.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-135, 4), new Vector2(220, 170));
        bar.dailyChallengeLocalize = Localized(bar.dailyChallengeButton, "daily_challenge/unlocked_button");
        var dcLabel = bar.dailyChallengeLocalize.GetComponent<Label>()!;
        dcLabel.Rect().Stretch(12, 8, 12, 8);
        dcLabel.FontSizeMax = UiType.Caption.Size + 6f;
        // Locked: a padlock badge on the button's corner, the unlock level as its text.
        var badge = Ui.Image("LockBadge", bar.dailyChallengeButton.Transform, UiPalette.Locked, UiShapes.Circle(64));
        badge.Rect().Place(new Vector2(0f, 1f), new Vector2(14, -14), new Vector2(72, 72));
        badge.RaycastTarget = false;
        var padlock = UiIcons.Create(badge.Transform, UiIcon.Lock, UiPalette.TextOnStrong, 40);
        padlock.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        padlock.RaycastTarget = false;
        bar.dailyChallengeLock = badge;
        return bar;
    }

    private static LocalizedLabel Localized(Button button, string term)
    {
        var label = button.GetComponentInChildren<Label>(true)!;
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        localized.Term = term;
        localized.Fallback = term;
        return localized;
    }

    protected override void Start()
    {
        TileGameTerms.EnsureAdded();
        buttons[NavigationButtonType.Settings] = settingsButton;
        buttons[NavigationButtonType.PlayLevel] = playLevelButton;
        buttons[NavigationButtonType.DailyChallenge] = dailyChallengeButton;
        buttonLocalizes[NavigationButtonType.PlayLevel] = [playButtonLocalize];
        buttonLocalizes[NavigationButtonType.DailyChallenge] = [dailyChallengeLocalize];
        foreach (var type in buttonLocalizes.Keys) buttonLocalizeParams[type] = [];
        foreach (var (type, button) in buttons)
        {
            var t = type;
            button.OnClick.AddListener(() => OnClicked(t));
        }
        started = true;
        InitializationComplete?.Invoke();
        if (blocks is null) return;
        foreach (var (type, button) in buttons)
        {
            if (blocks.NavigationButtonBlocks.GetNavigationButtonBlock(type) is not { } block) continue;
            var b = button;
            Action<bool> handler = isBlocked => b.Interactable = !isBlocked;
            buttonBlockDelegates[type] = handler;
            block.BlockedStatusUpdated += handler;
            handler(block.IsBlocked);
        }
        var all = blocks.NavigationButtonBlocks.AllNavigationButtonsBlock;
        allBlockDelegate = isBlocked => canvasGroup.Interactable = !isBlocked;
        all.BlockedStatusUpdated += allBlockDelegate;
        allBlockDelegate(all.IsBlocked);
    }

    protected override void OnDestroy()
    {
        if (blocks is null) return;
        foreach (var (type, handler) in buttonBlockDelegates)
            if (blocks.NavigationButtonBlocks.GetNavigationButtonBlock(type) is { } block) block.BlockedStatusUpdated -= handler;
        if (allBlockDelegate is not null) blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.BlockedStatusUpdated -= allBlockDelegate;
    }

    /// <summary>A click counts only while the bar and the button are free (the gates may change within a frame).</summary>
    private void OnClicked(NavigationButtonType type)
    {
        if (!canvasGroup.Interactable || (buttons.TryGetValue(type, out var b) && !b.Interactable)) return;
        if (!clicks.TryGetValue(type, out var list)) return;
        foreach (var action in list.ToArray()) action();
    }

    public void SetState(NavigationButtonsStates state)
    {
        State = state;
        // The map's layouts: the daily-challenge button shows in both; locked, it wears its padlock.
        dailyChallengeButton.GameObject.SetActive(state is NavigationButtonsStates.SagaMapDcOn or NavigationButtonsStates.SagaMapDcOff or NavigationButtonsStates.DailyChallengeLocked);
    }

    public void SetButtonLocalizeKey(NavigationButtonType type, string key)
    {
        if (!buttonLocalizes.TryGetValue(type, out var labels))
        {
            Log.Error("Changing localization key for button type " + type + " is not supported!");
            return;
        }
        foreach (var label in labels)
        {
            label.Term = key;
            label.Fallback = key;
        }
    }

    public void SetButtonLocalizeParam(NavigationButtonType type, string paramName, string paramValue)
    {
        if (!buttonLocalizes.TryGetValue(type, out var labels))
        {
            Log.Error("Changing localization param for button type " + type + " is not supported!");
            return;
        }
        var parameters = buttonLocalizeParams[type];
        parameters[paramName] = paramValue;
        foreach (var label in labels) label.Parameters = new Dictionary<string, object?>(parameters);
    }

    /// <summary>Removes a parameter set before (a text without parameters).</summary>
    public void ClearButtonLocalizeParams(NavigationButtonType type)
    {
        if (!buttonLocalizes.TryGetValue(type, out var labels)) return;
        buttonLocalizeParams[type].Clear();
        foreach (var label in labels) label.Parameters = null;
    }

    public void SetPlayButtonVisuals(bool isHardLevelVisuals) => playLevelButtonVines.GameObject.SetActive(isHardLevelVisuals);

    public void SetDailyChallengeLocked(bool locked) => dailyChallengeLock.GameObject.SetActive(locked);

    public void SubscribeClick(NavigationButtonType type, Action action)
    {
        if (!buttons.ContainsKey(type))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"No navigation button of type {(int)type}"));
            return;
        }
        if (!clicks.TryGetValue(type, out var list)) clicks[type] = list = [];
        list.Add(action);
    }

    public void UnsubscribeClick(NavigationButtonType type, Action action)
    {
        if (!buttons.ContainsKey(type))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"No navigation button of type {(int)type}"));
            return;
        }
        if (clicks.TryGetValue(type, out var list)) list.Remove(action);
    }

    /// <summary>The label the Play button shows now (after localisation).</summary>
    public string PlayButtonText => playButtonLocalize.GetComponent<Label>()?.Text ?? "";
}

public sealed class HomeScreenIntent
{
    public string? SourceScreenName { get; set; }

    /// <summary>The level the player came from; 0 or less: none.</summary>
    public int LevelNumber { get; set; } = -1;
}

/// <summary>
/// The home screen: the progression map under a bottom bar. Its open flow fills and opens the map; the map pop-up
/// sequence of <see cref="MapNavigationHelper.ShowMap"/> runs after it. The screen is transparent, so the map shows and
/// takes the taps the bar does not.
/// </summary>
public sealed class HomeScreen : UIScreen<HomeScreenIntent>
{
    public static readonly Template<HomeScreen> Template = new("HomeScreen", Build);

    private readonly TaskCompletionSource<bool> openTcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private NavigationButtons navigationButtons = null!;
    private MapGame? mapGame;
    private ITileGameChapterLevelManager? chapters;
    private MapPresenter? presenter;
    private IRecords? records;
    private ITransitionsView? transitions;
    private MapLevelPopupsHandler? levelPopups;
    private Action? chaptersLoadedOnce;

    /// <summary>Completes when the open flow has finished, also when it failed (the failure is logged).</summary>
    public Task<bool> OpenTask => openTcs.Task;

    public NavigationButtons NavigationButtons => navigationButtons;

    [Inject]
    public void Inject(MapGame game, ITileGameChapterLevelManager levels, MapPresenter map, IRecords progress, ITransitionsView transitionsView, MapLevelPopupsHandler popupsHandler)
    {
        mapGame = game;
        chapters = levels;
        presenter = map;
        records = progress;
        transitions = transitionsView;
        levelPopups = popupsHandler;
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("HomeScreen", parent);
        var screen = root.AddComponent<HomeScreen>();
        screen.Transparent = true;
        screen.AndroidBackClosesScreen = false;
        screen.navigationButtons = NavigationButtons.Create(root.Transform);
        return root;
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (presenter is not null) presenter.LevelClicked += OnLevelClicked;
        if (navigationButtons.IsInitialized) UpdateNavigationButtons();
        else navigationButtons.InitializationComplete += UpdateNavigationButtons;
        TileGameAdManager.Instance?.ShowBanner(MapGameNames.MapScreenName);
    }

    public override void OnResume()
    {
        base.OnResume();
        TileGameAdManager.Instance?.ShowBanner(MapGameNames.MapScreenName);
        if (navigationButtons.IsInitialized) UpdatePlayButton();
    }

    public override void OnClose()
    {
        if (chaptersLoadedOnce is not null && chapters is not null) chapters.ChaptersConfigLoaded -= chaptersLoadedOnce;
        if (presenter is not null) presenter.LevelClicked -= OnLevelClicked;
        navigationButtons.InitializationComplete -= UpdateNavigationButtons;
        navigationButtons.UnsubscribeClick(NavigationButtonType.PlayLevel, OnClickPlay);
        navigationButtons.UnsubscribeClick(NavigationButtonType.Settings, OnClickSettings);
        navigationButtons.UnsubscribeClick(NavigationButtonType.DailyChallenge, OnClickDailyChallenge);
        TileGameAdManager.Instance?.HideBanner();
        base.OnClose();
    }

    public override async Task StartOpenAnimation()
    {
        try
        {
            if (chapters is not null && chapters.ChaptersConfig is null)
            {
                chaptersLoadedOnce = () =>
                {
                    chapters.ChaptersConfigLoaded -= chaptersLoadedOnce;
                    presenter?.Show().Forget("showing the map for the new chapter set");
                };
                chapters.ChaptersConfigLoaded += chaptersLoadedOnce;
                levelPopups?.ShowNoNewLevelsPopup().Forget("the no-new-levels pop-up");
            }
            if (presenter is not null) await presenter.Show();
            // The open flow may finish before the intent is handed in: wait for it a frame at most.
            if (Intent is null) await Wait.NextFrame(DestroyToken);
            LogMapShown();
            await base.StartOpenAnimation();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "Opening the home screen failed");
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Whatever happened, the map's sequence may go on: the screen is usable.
            openTcs.TrySetResult(true);
        }
    }

    public override async Task StartCloseAnimation()
    {
        try
        {
            await base.StartCloseAnimation();
            transitions?.Show();
            if (presenter is not null) await presenter.Hide();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Closing the home screen failed");
        }
    }

    protected override void OnDestroy()
    {
        openTcs.TrySetResult(false);
        base.OnDestroy();
    }

    private void LogMapShown()
    {
        var source = Intent?.SourceScreenName;
        var chapterId = CurrentChapterId();
        TileGameAnalytics.LogScreenShown("Map", "chapter", chapterId.ToString(CultureInfo.InvariantCulture), source, null);
        var level = Intent is { LevelNumber: > 0 } i ? i.LevelNumber : records?.MaxMapLevelUnlocked ?? 1;
        var id = chapters?.ChaptersConfig?.GetChapter(level)?.Id ?? chapterId;
        TileGameAnalytics.LogMapShown(source, id.ToString(CultureInfo.InvariantCulture), level);
    }

    private int CurrentChapterId() =>
        records is not null && chapters?.ChaptersConfig?.GetChapter(records.MaxMapLevelUnlocked) is { } c ? c.Id
        : chapters?.ChaptersConfig?.Chapters is { Count: > 0 } all && all[^1] is { } last ? last.Id : 0;

    private void UpdateNavigationButtons()
    {
        navigationButtons.InitializationComplete -= UpdateNavigationButtons;
        var dc = TileGameConfig.DailyChallengeConfig;
        var dcUnlocked = records is not null && records.MaxLevelNumberWon >= dc.UnlockLevel;
        if (dcUnlocked)
        {
            navigationButtons.SetButtonLocalizeKey(NavigationButtonType.DailyChallenge, "daily_challenge/unlocked_button");
            navigationButtons.ClearButtonLocalizeParams(NavigationButtonType.DailyChallenge);
        }
        else
        {
            navigationButtons.SetButtonLocalizeKey(NavigationButtonType.DailyChallenge, "2.02/daily_challenge/locked_button");
            navigationButtons.SetButtonLocalizeParam(NavigationButtonType.DailyChallenge, "Param0", dc.UnlockLevel.ToString(CultureInfo.InvariantCulture));
        }
        navigationButtons.SetDailyChallengeLocked(!dcUnlocked);
        UpdatePlayButton();
        navigationButtons.SetState(dc.Enabled ? NavigationButtonsStates.SagaMapDcOn : NavigationButtonsStates.SagaMapDcOff);
        navigationButtons.SubscribeClick(NavigationButtonType.PlayLevel, OnClickPlay);
        navigationButtons.SubscribeClick(NavigationButtonType.Settings, OnClickSettings);
        navigationButtons.SubscribeClick(NavigationButtonType.DailyChallenge, OnClickDailyChallenge);
    }

    private void UpdatePlayButton()
    {
        if (records is null) return;
        var level = records.MaxMapLevelUnlocked;
        if (chapters?.DoesLevelExist(level) == true)
        {
            navigationButtons.SetButtonLocalizeKey(NavigationButtonType.PlayLevel, "2.02/home/play_level_n");
            navigationButtons.SetButtonLocalizeParam(NavigationButtonType.PlayLevel, "Param0", level.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            navigationButtons.SetButtonLocalizeKey(NavigationButtonType.PlayLevel, "Play");
            navigationButtons.ClearButtonLocalizeParams(NavigationButtonType.PlayLevel);
        }
        var hard = chapters?.ChaptersConfig?.GetChapterLevelConfig(level)?.IsHardVisualsLevel ?? false;
        navigationButtons.SetPlayButtonVisuals(hard);
    }

    private void OnLevelClicked(int level) => mapGame?.PlayLevelFromMap(level);

    private void OnClickPlay()
    {
        if (mapGame is not null) mapGame.PlayNextNewLevel(MapGame.SourceMap, mapGame.FlowAdPlacements.HomeToGame);
    }

    private void OnClickSettings() =>
        Navigation?.ShowPopup<SimplePopup>(new SimplePopupIntent
        {
            Title = "Settings",
            Message = "Sound, music and language settings come with the settings screen.",
            YesButtonText = "OK",
            HasNoButton = false,
        }).Forget("the settings note");

    private void OnClickDailyChallenge()
    {
        var dc = TileGameConfig.DailyChallengeConfig;
        var message = records is not null && records.MaxLevelNumberWon >= dc.UnlockLevel
            ? "The daily challenge opens here soon."
            : string.Create(CultureInfo.InvariantCulture, $"Win level {dc.UnlockLevel} to unlock the daily challenge.");
        Navigation?.ShowPopup<SimplePopup>(new SimplePopupIntent { Title = "Daily challenge", Message = message, YesButtonText = "OK", HasNoButton = false })
            .Forget("the daily-challenge note");
    }
}
