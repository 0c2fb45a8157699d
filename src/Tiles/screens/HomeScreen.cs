/*
 * Builds the home screen with its bottom bar and ties both to the map, the player's progress and
 * the daily challenge. HomeScreen.Build creates the bar through HomeNavigationBar. OnScreenLoaded
 * fills the buttons at once, or later when the bar announces that it has started, while
 * StartOpenAnimation shows the map, logs it and completes OpenTask. Clicks lead on to MapGame, the
 * settings screen or the scrapbook. What OnScreenLoaded attaches is detached in OnClose, but the
 * unlock event, taken at injection, is held until OnDestroy. Injected services are checked for
 * null where they are used.
 */
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The home screen's bar: the settings gear, the big Play button ("Play level N", with vines on a hard level) and the
/// daily challenge (with a padlock badge until its unlock level; hidden while the daily challenge is off).
/// </summary>
public static class HomeNavigationBar
{
    private const float SideMargin = 30f;

    /// <summary>The bar's root at the bottom of <paramref name="parent"/> and its raised panel (buttons go on the panel).</summary>
    public static (NavigationButtons Bar, Image Panel) CreateRoot(Transform parent)
    {
        var root = Ui.Node("NavigationButtons", parent).Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(1040, 250));
        var bar = root.GameObject.AddComponent<NavigationButtons>();
        // The group sits on the root, above the panel and its buttons, so the block of all
        // navigation buttons can switch the whole bar with one flag while each button keeps its
        // own Interactable value.
        bar.CanvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        var panel = UiKit.Panel(root, "Bar", UiPalette.SurfaceRaised.WithAlpha(0.96f), UiShapes.RadiusLarge);
        // The panel takes the taps that land between the buttons; otherwise they would pass
        // through the transparent screen to the map.
        panel.RaycastTarget = true;
        return (bar, panel);
    }

    /// <summary>
    /// The buttons are registered before this returns because NavigationButtons.Start ties the
    /// blocks by looping over the registered buttons: one added after that would not follow its
    /// block. SetButtonLocalize must likewise come before a key or parameter is set for the same
    /// type, as those calls only log an error for a type without labels.
    /// </summary>
    public static NavigationButtons Create(Transform parent)
    {
        var (bar, panel) = CreateRoot(parent);

        var settings = NavigationButtons.CreateSettingsButton(panel.Transform, 170f);
        settings.Rect().Place(new Vector2(0f, 0.5f), new Vector2(SideMargin, 4), new Vector2(170, 170));
        bar.SetButton(NavigationButtonType.Settings, settings);

        var play = UiKit.Button(panel.Transform, "PlayLevelButton", "", UiButtonKind.Positive);
        play.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-25, 4), new Vector2(550, 180));
        bar.SetButton(NavigationButtonType.PlayLevel, play);
        bar.SetButtonLocalize(NavigationButtonType.PlayLevel, Localized(play, "Play"));
        var vines = Ui.Image("HardLook", play.Transform, UiPalette.PositiveDark, UiShapes.Flat(UiShapes.RadiusMedium));
        vines.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, 6), new Vector2(200, 30));
        // The decorations on the buttons have raycasts off, here and below, so that taps are left
        // to the button itself.
        vines.RaycastTarget = false;
        var mark = UiKit.Text(vines.Transform, "Mark", "HARD", UiType.Caption.WithColor(UiPalette.TextOnStrong) with { Size = 26f });
        mark.Rect().Stretch();
        bar.PlayLevelButtonVisuals = vines.GameObject;
        // Hidden until UpdatePlayButton finds a level with hard visuals.
        vines.GameObject.SetActive(false);

        var dc = UiKit.Button(panel.Transform, "DailyChallengeButton", "", UiButtonKind.Primary);
        dc.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-SideMargin, 4), new Vector2(220, 170));
        bar.SetButton(NavigationButtonType.DailyChallenge, dc);
        // Only a starting text: UpdateDailyChallengeButton sets the locked or the unlocked term
        // when the bar is first brought up to date.
        var dcText = Localized(dc, "daily_challenge/unlocked_button");
        bar.SetButtonLocalize(NavigationButtonType.DailyChallenge, dcText);
        var dcLabel = dcText.GetComponent<Label>()!;
        dcLabel.Rect().Stretch(12, 8, 12, 8);
        dcLabel.FontSizeMax = UiType.Caption.Size + 6f;
        // The padlock sits on the button's corner, clear of its two lines of text.
        var badge = Ui.Image("LockBadge", dc.Transform, UiPalette.Locked, UiShapes.Circle(56));
        badge.Rect().Place(new Vector2(0f, 1f), new Vector2(-22, 22), new Vector2(60, 60));
        badge.RaycastTarget = false;
        var padlock = UiIcons.Create(badge.Transform, UiIcon.Lock, UiPalette.TextOnStrong, 34);
        padlock.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        padlock.RaycastTarget = false;
        bar.DailyChallengeLock = badge.GameObject;
        var pip = RedPipView.Create(dc.Transform, 56f);
        pip.Rect().Place(new Vector2(1f, 1f), new Vector2(14, 14), new Vector2(56, 56));
        // The pip starts hidden. The indicator added next holds it as its view, and
        // UpdateDailyChallengeButton asks that indicator to update.
        pip.SetVisible(false);
        dc.GameObject.AddComponent<DcAvailabilityRedPipIndicator>().view = pip;

        // The two layouts differ only in the daily-challenge button. They are given objects and no
        // positions, so a change of layout must go together with a call to PlacePlay.
        bar.UiState.Add(NavigationButtonsStates.SagaMapDcOn, settings.GameObject, play.GameObject, dc.GameObject);
        bar.UiState.Add(NavigationButtonsStates.SagaMapDcOff, settings.GameObject, play.GameObject);
        return bar;
    }

    /// <summary>Where the Play button sits: beside the daily challenge, or in the room the hidden button leaves.</summary>
    public static void PlacePlay(NavigationButtons bar, bool dailyChallengeShown)
    {
        // Offsets count from the bar's centre at 520. With the daily challenge shown, Play is
        // centred at 495 and covers 220..770, which leaves 20 to each neighbour. Without it, the
        // centre moves to 615 and Play covers 295..935 of the room to the right of the gear.
        if (bar.GetButton(NavigationButtonType.PlayLevel) is not { } play) return;
        // The bar is 1040 wide; the gear takes 30..200 and the daily challenge 790..1010 (edges are placed by their anchors).
        if (dailyChallengeShown) play.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-25, 4), new Vector2(550, 180));
        else play.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(95, 4), new Vector2(640, 180));
    }

    /// <summary>
    /// The button must already hold a Label, as the lookup result is used without a null check. The
    /// term doubles as the fallback, the same pairing SetButtonLocalizeKey keeps when it changes
    /// the text later.
    /// </summary>
    private static LocalizedLabel Localized(Button button, string term)
    {
        var label = button.GetComponentInChildren<Label>(true)!;
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        localized.Term = term;
        localized.Fallback = term;
        return localized;
    }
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
public sealed partial class HomeScreen : UIScreen<HomeScreenIntent>
{
    public static readonly Template<HomeScreen> Template = new("HomeScreen", Build);

    /// <summary>
    /// Continuations run asynchronously so that code awaiting OpenTask does not run inside
    /// TrySetResult, in the middle of the open flow's finally block or of OnDestroy.
    /// </summary>
    private readonly TaskCompletionSource<bool> openTcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Set by Build right after the component is added, so the lifecycle methods use it without a
    /// null check.
    /// </summary>
    private NavigationButtons navigationButtons = null!;
    private MapGame? mapGame;
    private ITileGameChapterLevelManager? chapters;
    private MapPresenter? presenter;
    private IRecords? records;
    private ITransitionsView? transitions;
    private MapLevelPopupsHandler? levelPopups;
    /// <summary>
    /// The handler waiting for the chapter set, kept in a field so that it can remove itself when
    /// it runs and OnClose can remove it if the set has not arrived. It stays null when the
    /// chapters were there at opening.
    /// </summary>
    private Action? chaptersLoadedOnce;
    private DailyChallengeModel? dailyChallenge;
    private DailyChallengeUnlocker? dailyChallengeUnlocker;
    private DailyChallengeButtonsProvider? dailyChallengeButtons;
    private INavigationHelper? scrapbookNavigation;
    private IScrapbookMessages? scrapbookMessages;
    private IInterstitialAds? interstitials;

    /// <summary>The interstitial on the way from the map to the scrapbook.</summary>
    public const string ScrapbookFromMapPlacement = "dc_saga_to_scrap";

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

    [Inject]
    public void InjectDailyChallenge(DailyChallengeModel model, DailyChallengeUnlocker unlocker, DailyChallengeButtonsProvider buttons)
    {
        dailyChallenge = model;
        dailyChallengeUnlocker = unlocker;
        dailyChallengeButtons = buttons;
        unlocker.DailyChallengeUnlocked += OnDailyChallengeUnlocked;
    }

    // The unlock comes with the map's pop-ups: the button takes its unlocked text and the season's look.
    private void OnDailyChallengeUnlocked()
    {
        // Before the bar has started there is nothing to refresh: UpdateNavigationButtons draws
        // this button from the current state when it runs.
        if (navigationButtons.IsInitialized) UpdateDailyChallengeButton();
    }

    [Inject]
    public void InjectScrapbook(INavigationHelper helper, IScrapbookMessages messages, IInterstitialAds ads)
    {
        scrapbookNavigation = helper;
        scrapbookMessages = messages;
        interstitials = ads;
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("HomeScreen", parent);
        var screen = root.AddComponent<HomeScreen>();
        screen.Transparent = true;
        screen.AndroidBackClosesScreen = false;
        screen.navigationButtons = HomeNavigationBar.Create(root.Transform);
        screen.BuildJournalButton(root.Transform);
        return root;
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (presenter is not null) presenter.LevelClicked += OnLevelClicked;
        // The bar raises its event once, in Start. If that has already happened, waiting for it
        // would leave the buttons unfilled, so the update runs directly.
        if (navigationButtons.IsInitialized) UpdateNavigationButtons();
        else navigationButtons.InitializationComplete += UpdateNavigationButtons;
        TileGameAdManager.Instance?.ShowBanner(MapGameNames.MapScreenName);
        OnJournalLoaded();
    }

    public override void OnResume()
    {
        base.OnResume();
        TileGameAdManager.Instance?.ShowBanner(MapGameNames.MapScreenName);
        // The highest unlocked level may have changed while another screen was in front, so the
        // Play text and the hard look are read again. If the bar has not started yet, the first
        // full update covers this.
        if (navigationButtons.IsInitialized) UpdatePlayButton();
        OnJournalResume();
    }

    public override void OnClose()
    {
        if (chaptersLoadedOnce is not null && chapters is not null) chapters.ChaptersConfigLoaded -= chaptersLoadedOnce;
        if (presenter is not null) presenter.LevelClicked -= OnLevelClicked;
        // Matters only when the screen closes before the bar has started; once the update has run,
        // the handler is already gone and removing it again does nothing.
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
            // Without a chapter set the map is still shown below, along with the no-new-levels
            // pop-up, and shown once more when the set loads. Neither the pop-up nor that second
            // showing is awaited, so they do not hold up the open flow.
            if (chapters is not null && chapters.ChaptersConfig is null)
            {
                chaptersLoadedOnce = () =>
                {
                    // Leaves the event first, so a later load of chapters does not show the map
                    // again through this handler.
                    chapters.ChaptersConfigLoaded -= chaptersLoadedOnce;
                    presenter?.Show().Forget("showing the map for the new chapter set");
                };
                chapters.ChaptersConfigLoaded += chaptersLoadedOnce;
                levelPopups?.ShowNoNewLevelsPopup().Forget("the no-new-levels pop-up");
            }
            if (presenter is not null) await presenter.Show();
            // The open flow may finish before the intent is handed in: wait for it a frame at most.
            if (Intent is null) await Wait.NextFrame(DestroyToken);
            // Comes after the wait because the source screen and the level are read from the
            // intent.
            LogMapShown();
            await base.StartOpenAnimation();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The filter keeps cancellation out of this log: the screen being destroyed during the
            // frame wait is a normal end of the flow.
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
            // The order counts: the base animation ends first, then the transitions view is told
            // to show, and only after that is the map hidden. A failure is logged and not passed
            // on, so the caller's closing can continue.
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
        OnJournalDestroy();
        // Releases code still awaiting OpenTask when the screen is destroyed before its open flow
        // ends. If the flow has already set its result, this changes nothing.
        openTcs.TrySetResult(false);
        if (dailyChallengeUnlocker is not null) dailyChallengeUnlocker.DailyChallengeUnlocked -= OnDailyChallengeUnlocked;
        base.OnDestroy();
    }

    /// <summary>
    /// Logs two events that may name different chapters. With an intent from level 42 and level 57
    /// as the highest unlocked, the first event carries the chapter of 57, the second level 42 and
    /// its chapter. With the intent's default of -1 both use 57; without records the level is 1. If
    /// the level has no chapter, the second event takes the first one's id.
    /// </summary>
    private void LogMapShown()
    {
        var source = Intent?.SourceScreenName;
        var chapterId = CurrentChapterId();
        TileGameAnalytics.LogScreenShown("Map", "chapter", chapterId.ToString(CultureInfo.InvariantCulture), source, null);
        var level = Intent is { LevelNumber: > 0 } i ? i.LevelNumber : records?.MaxMapLevelUnlocked ?? 1;
        var id = chapters?.ChaptersConfig?.GetChapter(level)?.Id ?? chapterId;
        TileGameAnalytics.LogMapShown(source, id.ToString(CultureInfo.InvariantCulture), level);
    }

    /// <summary>
    /// The chapter that holds the highest unlocked level. When no chapter does, or there are no
    /// records, it is the last chapter in the set, and 0 when the set is missing or empty.
    /// </summary>
    private int CurrentChapterId() =>
        records is not null && chapters?.ChaptersConfig?.GetChapter(records.MaxMapLevelUnlocked) is { } c ? c.Id
        : chapters?.ChaptersConfig?.Chapters is { Count: > 0 } all && all[^1] is { } last ? last.Id : 0;

    /// <summary>
    /// Brings the whole bar up to date and attaches the clicks. It is meant for one run per load,
    /// as each run subscribes the click handlers; UpdatePlayButton and UpdateDailyChallengeButton
    /// hold the parts that can be repeated.
    /// </summary>
    private void UpdateNavigationButtons()
    {
        navigationButtons.InitializationComplete -= UpdateNavigationButtons;
        TileGameTerms.EnsureAdded();
        var dc = TileGameConfig.DailyChallengeConfig;
        UpdateDailyChallengeButton();
        UpdatePlayButton();
        navigationButtons.SetState(dc.Enabled ? NavigationButtonsStates.SagaMapDcOn : NavigationButtonsStates.SagaMapDcOff);
        HomeNavigationBar.PlacePlay(navigationButtons, dc.Enabled);
        navigationButtons.SubscribeClick(NavigationButtonType.PlayLevel, OnClickPlay);
        navigationButtons.SubscribeClick(NavigationButtonType.Settings, OnClickSettings);
        navigationButtons.SubscribeClick(NavigationButtonType.DailyChallenge, OnClickDailyChallenge);
    }

    /// <summary>The daily-challenge button: locked with its unlock level, or unlocked in the live season's look.</summary>
    private void UpdateDailyChallengeButton()
    {
        var dc = TileGameConfig.DailyChallengeConfig;
        // The model decides when there is one; otherwise the records do. With an unlock level of
        // 20, a highest win of 19 stays locked and shows "20" as Param0, while 20 unlocks. With
        // neither model nor records the button is locked.
        var dcUnlocked = dailyChallenge?.IsUnlocked ?? (records is not null && records.MaxLevelNumberWon >= dc.UnlockLevel);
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
        // The season's look goes only on an unlocked button, and only when the provider has one;
        // otherwise the button keeps its present look.
        if (dcUnlocked && navigationButtons.GetButton(NavigationButtonType.DailyChallenge) is { } button
            && dailyChallengeButtons?.GetDailyChallengeButtonLook(scrapbookVariant: false) is { } look)
            DcEntryButton.Paint(button, look);
        navigationButtons.GetButton(NavigationButtonType.DailyChallenge)?.GetComponentInChildren<DcAvailabilityRedPipIndicator>(true)?.UpdateIndicator();
    }

    /// <summary>
    /// Shows the number of the highest unlocked level if that level exists. A player who has passed
    /// the last level gets the plain "Play" text, and the old number is cleared with it. Without
    /// records the button is left as it is.
    /// </summary>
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
        // A missing chapter set or level config counts as not hard, which also hides the vines
        // left from an earlier level.
        var hard = chapters?.ChaptersConfig?.GetChapterLevelConfig(level)?.IsHardVisualsLevel ?? false;
        navigationButtons.SetPlayButtonVisuals(hard);
    }

    /// <summary>
    /// Plays the very level tapped on the map, whereas the Play button lets MapGame pick the next
    /// new one.
    /// </summary>
    private void OnLevelClicked(int level) => mapGame?.PlayLevelFromMap(level);

    private void OnClickPlay()
    {
        if (mapGame is not null) mapGame.PlayNextNewLevel(MapGame.SourceMap, mapGame.FlowAdPlacements.HomeToGame);
    }

    private void OnClickSettings() =>
        Navigation?.Push<SettingsScreen, SettingsIntent>(new SettingsIntent { State = SettingsScreenStates.Home }, animated: true);

    /// <summary>The scrapbook through the interstitial of the way there; offline without the season's art, the internet message instead.</summary>
    private void OnClickDailyChallenge()
    {
        // Missing services are treated like a locked challenge: the player gets the note with the
        // unlock level and nothing opens.
        if (dailyChallenge is null || scrapbookNavigation is null || !dailyChallenge.IsUnlocked)
        {
            var dc = TileGameConfig.DailyChallengeConfig;
            var message = string.Create(CultureInfo.InvariantCulture, $"Win level {dc.UnlockLevel} to unlock the daily challenge.");
            Navigation?.ShowPopup<SimplePopup>(new SimplePopupIntent { Title = "Daily challenge", Message = message, YesButtonText = "OK", HasNoButton = false })
                .Forget("the daily-challenge note");
            return;
        }
        // Refreshes the current scrapbook before the check below, so that the check and the screen
        // opened after it work from the refreshed state.
        dailyChallenge.UpdateCurrentScrapbook();
        if (dailyChallenge.CantShowDcScreen())
        {
            scrapbookMessages?.ShowDcRequiresInternetPopup().Forget("the internet message");
            return;
        }
        var opened = false;
        void Open()
        {
            // Lets the scrapbook open once per click, even if the interstitial service calls back
            // more than once.
            if (opened) return;
            opened = true;
            scrapbookNavigation.ShowDailyChallengesScreen(-1).Forget("the scrapbook");
        }
        // Without an ad service the scrapbook opens at once; with one, opening is left to its
        // callback.
        if (interstitials is null) Open();
        else interstitials.ShowInterstitial(ScrapbookFromMapPlacement, Open);
    }
}
