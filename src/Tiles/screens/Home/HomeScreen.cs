/*
 * Runs the home screen from creation to destruction: Build makes the object and its bar, the
 * inject methods hand in the services, and OnScreenLoaded connects map taps and bar buttons.
 * StartOpenAnimation then shows the map and completes OpenTask, which other code can await.
 * OnClose takes back the subscriptions made while loading and opening, and OnDestroy the one made
 * at injection. Services are held as nullable, and a missing one usually just switches off its own
 * part; the presenter must be injected before OnScreenLoaded for taps on levels to be heard.
 */
using System.Globalization;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The home screen: the progression map under a bottom bar. Its open flow fills and opens the map; the map pop-up
/// sequence of <see cref="MapNavigationHelper.ShowMap"/> runs after it. The screen is transparent, so the map shows and
/// takes the taps the bar does not. The back key on it leaves the game.
/// </summary>
public sealed partial class HomeScreen : UIScreen<HomeScreenIntent>
{
    public static readonly Template<HomeScreen> Template = new("HomeScreen", Build);

    /// <summary>
    /// The first result wins: true from the end of the open flow, or false from OnDestroy if that
    /// never came. Continuations run asynchronously, so awaiting code does not execute inside
    /// either method.
    /// </summary>
    private readonly TaskCompletionSource<bool> openTcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Set by Build right after the component is added, so the other methods use it without a null
    /// check.
    /// </summary>
    private NavigationButtons navigationButtons = null!;
    private MapGame? mapGame;
    private ITileGameChapterLevelManager? chapters;
    private MapPresenter? presenter;
    private IRecords? records;
    private ITransitionsView? transitions;
    private MapLevelPopupsHandler? levelPopups;
    /// <summary>
    /// Kept in a field so that the handler can remove itself after its first call, and OnClose can
    /// remove it if the chapters never arrived.
    /// </summary>
    private Action? chaptersLoadedOnce;
    private DailyChallengeModel? dailyChallenge;
    private DailyChallengeUnlocker? dailyChallengeUnlocker;
    private DailyChallengeButtonsProvider? dailyChallengeButtons;
    private INavigationHelper? scrapbookNavigation;
    private IScrapbookMessages? scrapbookMessages;
    private IInterstitialAds? interstitials;
    private Blocks? blocks;
    private NavigationContainer? navigations;
    private IDailyGiftFlowState? dailyGift;
    private IFullScreenAdState? adState;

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

    /// <summary>
    /// Subscribes already at injection, before the screen loads; the matching removal is in
    /// OnDestroy, not in OnClose.
    /// </summary>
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
        // An unlock that comes before the bar is ready loses nothing, because
        // UpdateNavigationButtons reads the unlock state itself.
        if (navigationButtons.IsInitialized) UpdateDailyChallengeButton();
    }

    [Inject]
    public void InjectScrapbook(INavigationHelper helper, IScrapbookMessages messages, IInterstitialAds ads)
    {
        scrapbookNavigation = helper;
        scrapbookMessages = messages;
        interstitials = ads;
    }

    /// <summary>
    /// The gift and advert states are optional; when absent, the back key treats them as showing
    /// nothing.
    /// </summary>
    [Inject]
    public void InjectBackKey(Blocks gates, NavigationContainer navigationContainer, IDailyGiftFlowState? gift = null, IFullScreenAdState? ads = null)
    {
        blocks = gates;
        navigations = navigationContainer;
        dailyGift = gift;
        adState = ads;
    }

    /// <summary>
    /// The back key on the first screen leaves the game, as the platform's back key leaves an app from its first
    /// screen: the engine's close at the next frame (focus loss, pause, preference save, quit). Nothing while the
    /// map's opening, its pop-ups or a switch hold the navigation buttons, and nothing while a screen of the front
    /// layers (the consent, the daily gift, an advert) lies over the map: the key is theirs.
    /// </summary>
    public override void OnAndroidBackPressed()
    {
        // Without the gates the buttons count as unblocked, so the key goes on to the next checks.
        if (blocks?.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked ?? false) return;
        if (navigations?.ProjectNavigation is INavigation { Stack.Count: > 0 }) return;
        if (dailyGift is { IsShowingScreen: true } || adState is { IsShowingAd: true }) return;
        Log.Info("The back key on the home screen: closing the game.");
        Platform.Runtime.Engine.Current?.RequestClose();
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("HomeScreen", parent);
        var screen = root.AddComponent<HomeScreen>();
        screen.Transparent = true;
        screen.AndroidBackClosesScreen = false;
        screen.navigationButtons = HomeNavigationBar.Create(root.Transform);
        // The journal's button lies on the bar's panel, so the bar has to be created first.
        screen.BuildJournalButton(HomeNavigationBar.Panel(screen.navigationButtons));
        return root;
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (presenter is not null) presenter.LevelClicked += OnLevelClicked;
        // The bar may become ready before or after this point. Either way UpdateNavigationButtons
        // should run once, as it also subscribes the clicks.
        if (navigationButtons.IsInitialized) UpdateNavigationButtons();
        else navigationButtons.InitializationComplete += UpdateNavigationButtons;
        TileGameAdManager.Instance?.ShowBanner(MapGameNames.MapScreenName);
        OnJournalLoaded();
    }

    public override void OnResume()
    {
        base.OnResume();
        TileGameAdManager.Instance?.ShowBanner(MapGameNames.MapScreenName);
        // The highest unlocked level may have moved on while another screen was in front, so the
        // button's text and hard look are read again.
        if (navigationButtons.IsInitialized) UpdatePlayButton();
        OnJournalResume();
    }

    public override void OnClose()
    {
        // Still subscribed only if no chapter set arrived while the screen was open; left in
        // place, it would show the map for a closed screen.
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
        // A failure is logged and a cancellation, such as the screen's destruction during the
        // frame's wait, passes silently. Neither reaches the caller, and OpenTask completes in
        // both cases.
        try
        {
            // With no chapter set yet, the player gets the no-new-levels message without the
            // opening waiting for it, and the map is shown again once a set loads.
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
            // Reads Intent for the source and level, so it has to follow the wait above.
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

    /// <summary>
    /// The order matters: the close animation ends, the transition view is told to show, and only
    /// then is the map hidden, so the map does not go before its cover is requested. Exceptions are
    /// logged, not passed on.
    /// </summary>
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
        OnJournalDestroy();
        // Releases code still awaiting OpenTask when the screen goes before its opening finished;
        // after a finished opening this has no effect.
        openTcs.TrySetResult(false);
        if (dailyChallengeUnlocker is not null) dailyChallengeUnlocker.DailyChallengeUnlocked -= OnDailyChallengeUnlocked;
        base.OnDestroy();
    }

    /// <summary>
    /// Sends two events whose chapters can differ. If the intent names level 12 while level 40 is
    /// the highest unlocked, the first event carries the chapter of level 40 and the second that of
    /// level 12.
    /// </summary>
    private void LogMapShown()
    {
        var source = Intent?.SourceScreenName;
        var chapterId = CurrentChapterId();
        TileGameAnalytics.LogScreenShown("Map", "chapter", chapterId.ToString(CultureInfo.InvariantCulture), source, null);
        // An intent without a positive level falls back to the highest unlocked one, or to 1
        // without records.
        var level = Intent is { LevelNumber: > 0 } i ? i.LevelNumber : records?.MaxMapLevelUnlocked ?? 1;
        var id = chapters?.ChaptersConfig?.GetChapter(level)?.Id ?? chapterId;
        TileGameAnalytics.LogMapShown(source, id.ToString(CultureInfo.InvariantCulture), level);
    }

    /// <summary>
    /// The chapter of the highest unlocked level. If no chapter holds that level, or there are no
    /// records, the last chapter stands in, and 0 is returned when there are no chapters.
    /// </summary>
    private int CurrentChapterId() =>
        records is not null && chapters?.ChaptersConfig?.GetChapter(records.MaxMapLevelUnlocked) is { } c ? c.Id
        : chapters?.ChaptersConfig?.Chapters is { Count: > 0 } all && all[^1] is { } last ? last.Id : 0;

    /// <summary>
    /// Removes itself from InitializationComplete first, so that another raise of the event cannot
    /// subscribe the clicks a second time.
    /// </summary>
    private void UpdateNavigationButtons()
    {
        navigationButtons.InitializationComplete -= UpdateNavigationButtons;
        // Comes before the button texts below, which are set by term keys.
        TileGameTerms.EnsureAdded();
        var dc = TileGameConfig.DailyChallengeConfig;
        UpdateDailyChallengeButton();
        UpdatePlayButton();
        navigationButtons.SetState(dc.Enabled ? NavigationButtonsStates.SagaMapDcOn : NavigationButtonsStates.SagaMapDcOff);
        // The Play button fills the room the other buttons leave. With the daily challenge and no
        // journal it spans 210 to 775 of the bar, 565 wide; with the journal and no daily
        // challenge, 370 to 1010, 640 wide.
        HomeNavigationBar.PlacePlay(navigationButtons, dc.Enabled, JournalButtonUnlocked);
        navigationButtons.SubscribeClick(NavigationButtonType.PlayLevel, OnClickPlay);
        navigationButtons.SubscribeClick(NavigationButtonType.Settings, OnClickSettings);
        navigationButtons.SubscribeClick(NavigationButtonType.DailyChallenge, OnClickDailyChallenge);
    }

    /// <summary>The daily-challenge button: locked with its unlock level, or unlocked in the live season's look.</summary>
    private void UpdateDailyChallengeButton()
    {
        var dc = TileGameConfig.DailyChallengeConfig;
        // The model decides when present; otherwise the highest win is compared with the unlock
        // level. With an unlock level of 20, 19 wins keep the button locked and 20 open it.
        var dcUnlocked = dailyChallenge?.IsUnlocked ?? (records is not null && records.MaxLevelNumberWon >= dc.UnlockLevel);
        if (dcUnlocked)
        {
            navigationButtons.SetButtonLocalizeKey(NavigationButtonType.DailyChallenge, "daily_challenge/unlocked_button");
            // Drops the Param0 that the locked text may have set earlier, as the unlocked text is
            // given no parameter.
            navigationButtons.ClearButtonLocalizeParams(NavigationButtonType.DailyChallenge);
        }
        else
        {
            navigationButtons.SetButtonLocalizeKey(NavigationButtonType.DailyChallenge, "2.02/daily_challenge/locked_button");
            navigationButtons.SetButtonLocalizeParam(NavigationButtonType.DailyChallenge, "Param0", dc.UnlockLevel.ToString(CultureInfo.InvariantCulture));
        }
        navigationButtons.SetDailyChallengeLocked(!dcUnlocked);
        if (dcUnlocked && navigationButtons.GetButton(NavigationButtonType.DailyChallenge) is { } button
            && dailyChallengeButtons?.GetDailyChallengeButtonLook(scrapbookVariant: false) is { } look)
            DcEntryButton.Paint(button, look);
        // The search includes inactive objects, so a hidden indicator is refreshed too.
        navigationButtons.GetButton(NavigationButtonType.DailyChallenge)?.GetComponentInChildren<DcAvailabilityRedPipIndicator>(true)?.UpdateIndicator();
    }

    private void UpdatePlayButton()
    {
        if (records is null) return;
        var level = records.MaxMapLevelUnlocked;
        // The next level may lie beyond the chapter set or the chapters may not be loaded; the
        // button then reads plain "Play" and its old level number is cleared.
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
        // A level without a config counts as not hard, which also removes the vines left from an
        // earlier level.
        var hard = chapters?.ChaptersConfig?.GetChapterLevelConfig(level)?.IsHardVisualsLevel ?? false;
        navigationButtons.SetPlayButtonVisuals(hard);
    }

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
        // A missing model or navigation helper is handled like a locked challenge: the tap ends in
        // the note with the unlock level.
        if (dailyChallenge is null || scrapbookNavigation is null || !dailyChallenge.IsUnlocked)
        {
            var dc = TileGameConfig.DailyChallengeConfig;
            var message = string.Create(CultureInfo.InvariantCulture, $"Win level {dc.UnlockLevel} to unlock the daily challenge.");
            Navigation?.ShowPopup<SimplePopup>(new SimplePopupIntent { Title = "Daily challenge", Message = message, YesButtonText = "OK", HasNoButton = false })
                .Forget("the daily-challenge note");
            return;
        }
        // Refreshed before the check and the screen below, so both come after the update.
        dailyChallenge.UpdateCurrentScrapbook();
        if (dailyChallenge.CantShowDcScreen())
        {
            scrapbookMessages?.ShowDcRequiresInternetPopup().Forget("the internet message");
            return;
        }
        var opened = false;
        void Open()
        {
            // Guards against the advert's callback arriving more than once, which would open the
            // scrapbook again.
            if (opened) return;
            opened = true;
            scrapbookNavigation.ShowDailyChallengesScreen(-1).Forget("the scrapbook");
        }
        // Without an advert service the scrapbook opens at once; otherwise it opens only when the
        // service calls Open.
        if (interstitials is null) Open();
        else interstitials.ShowInterstitial(ScrapbookFromMapPlacement, Open);
    }
}
