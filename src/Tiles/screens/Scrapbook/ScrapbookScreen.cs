/*
 * Runs one season's page of the daily challenge, from loading to destruction, around named holds
 * on shared blocks. Once the navigation buttons are ready, TryOpenCurrentScrapbook picks the
 * season and ShowDisplayedScrapbook builds the list, gives the rewards and plays the changes in a
 * fixed order. The play button and the tiles meet in TryPlayChallenge, which takes two holds and
 * keeps them when a game starts. Injection has to come before loading, because Gates throws
 * without it. Closing and destroying both undo the subscriptions, and the flags that guard them
 * make the second call harmless.
 */
using System.Globalization;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Localization;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The daily-challenge screen of the map scene: one season as a vertical list of pictures cut into segment tiles,
/// under its header and above the bottom bar. It shows the live season, a past one, or the more-adventures page when
/// no season can be shown; plays the current segment, unlocks one for a rewarded video, hands out the pending
/// rewards and goes back to the map through an interstitial. Every hold it takes on the shared blocks is given back
/// on every path, except a started game's, which the next scrapbook screen clears when it loads.
/// </summary>
public sealed partial class ScrapbookScreen : UIScreen<ScrapbookScreenIntent>, IScrapbookChangeView, IMapCoveringScreen
{
    public const string PreviousScreenDataSaveKey = ScrapbookScreenState.PreviousScreenDataSaveKey;
    /// <summary>
    /// The reason strings are the keys of the holds: a hold has to be released with the same reason
    /// it was taken with, so these are shared constants.
    /// </summary>
    public const string FocusPictureBlockReason = "focus_picture_animation_block";
    public const string ScreenInitializationBlockReason = "screen_initialization_block";
    public const string PlayChallengeUnavailableBlockReason = "play_challenge_unavailable";
    public const string PlayingGameReason = "playing_a_level_at_the_moment";
    public const float ScrollVelocityThreshold = 100f;
    public const string PurchaseSegmentPlacement = "dc_purchase_segment";
    public const string BackToMapPlacement = "dc_scrap_to_saga";
    public const string ScreenName = "Scrapbook";
    public const string OpenFailedFormat = "Failed to open scrapbook with id {0}";
    public const string NotInteractableFormat = "Trying to interact with a segment with not interactable state: {0}";

    /// <summary>
    /// Hashed once here, so the animator calls take an integer instead of a string each time.
    /// </summary>
    public static readonly int ScrapbookCompletedParam = Animator.StringToHash("ScrapbookCompleted");
    public static readonly int ScrapbookEmptyParam = Animator.StringToHash("ScrapbookEmpty");
    public static readonly int ScrapbookEndedParam = Animator.StringToHash("ScrapbookEnded");
    public static readonly int EmptyState = Animator.StringToHash("Empty");

    private IScrapbookPlayFlow? dailyChallenge;
    private DailyChallengeModel? model;
    private ITransitionsView? transitions;
    private INavigationHelper? navigationHelper;
    private IScrapbookMessages? popups;
    private Blocks? blocks;
    private ILiveOpsCreativesQueue? creatives;
    private IInterstitialAds? interstitials;
    private IRewardedVideoAds? rewardedVideos;
    private ITileGameConfig? config;
    /// <summary>
    /// Kept in a field because the same delegate has to be removed later; being non-null also marks
    /// the scroll block as subscribed.
    /// </summary>
    private Action<bool>? scrollBlockHandler;
    /// <summary>
    /// Keeps the three click handlers from being added twice, and tells the teardown whether there
    /// is anything to remove.
    /// </summary>
    private bool navigationSubscribed;
    private ScrollRect? picturesScrollRect;

    public UIPaddingInPixels? bannerPadding;
    public DcScreenTop? screenHeader;
    public NavigationButtons? navigationButtons;
    public Animator? scrapbookAnimator;
    public PictureListView pictureListView = new();
    public RectTransform? scrollViewContent;
    public float pictureScrollDuration = 0.5f;
    public LocalizedLabel? timerLocalize;

    /// <summary>The season shown; the model keeps it so the finish flow and the rewards see it too.</summary>
    public Scrapbook? DisplayedScrapbook
    {
        get => model?.DisplayedScrapbook;
        private set
        {
            // Without a model the value is dropped, and the getter goes on giving null.
            if (model is not null) model.DisplayedScrapbook = value;
        }
    }

    /// <summary>
    /// Counts as the live season while no model is injected.
    /// </summary>
    public bool IsCurrentScrapbookDisplayed => model?.IsCurrentScrapbookDisplayed ?? true;

    public DailyChallengeSegmentState CurrentSegmentState => currentSegmentState;

    public ScrollRect? PicturesScrollRect => picturesScrollRect;

    public NavigationButtons? NavigationButtons => navigationButtons;

    /// <summary>The opening (and, once a season is shown, its showing) sequence; completes when both have ended.</summary>
    public Task OpeningTask { get; private set; } = Task.CompletedTask;

    [Inject]
    public void Inject(IScrapbookPlayFlow play, DailyChallengeModel dailyChallengeModel, ITransitionsView transitionsView, INavigationHelper helper,
        IScrapbookMessages messages, Blocks gates, IInstantiator cellInstantiator, ILiveOpsCreativesQueue creativesQueue)
    {
        dailyChallenge = play;
        model = dailyChallengeModel;
        transitions = transitionsView;
        navigationHelper = helper;
        popups = messages;
        blocks = gates;
        creatives = creativesQueue;
        pictureListView.SetInstantiator(cellInstantiator);
    }

    [Inject]
    public void InjectAds(IInterstitialAds interstitialAds, IRewardedVideoAds rewardedVideoAds, ITileGameConfig gameConfig)
    {
        interstitials = interstitialAds;
        rewardedVideos = rewardedVideoAds;
        config = gameConfig;
    }

    /// <summary>
    /// For paths that cannot work without injection. Teardown and the timer test the nullable field
    /// instead, so they can run on a screen that was never injected.
    /// </summary>
    private Blocks Gates => blocks ?? throw new InvalidOperationException("The scrapbook screen was not injected.");

    // ---- loading and opening ---------------------------------------------------------------------------------------

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (navigationButtons is not null)
        {
            // Buttons that are still initializing start the opening later, through their event.
            if (navigationButtons.IsInitialized) SubscribeNavigationButtonsAndTryOpenCurrentScrapbook();
            else navigationButtons.InitializationComplete += SubscribeNavigationButtonsAndTryOpenCurrentScrapbook;
        }
        DisplayedScrapbook = null;
        // Stays null when there is no content or no scroll view above it; the focus, shine and
        // scroll-block methods then do nothing.
        picturesScrollRect = scrollViewContent?.GetComponentInParent<ScrollRect>();
        SubscribeScrollBlock();
        Gates.ScrapbookUpdateBlock.Clear();
        Gates.PlayDailyChallengeBlock.Clear();
        // Without a config the padding is switched off.
        if (bannerPadding is not null) bannerPadding.Enabled = config?.TileAdConfig.EnableBannersMetaScreens ?? false;
        TileGameAdManager.Instance?.ShowBanner(ScreenName);
    }

    public void SubscribeNavigationButtonsAndTryOpenCurrentScrapbook()
    {
        if (navigationButtons is null) return;
        // Taken off before anything starts, so a repeated event cannot open the season twice;
        // removing a handler that was never added does nothing.
        navigationButtons.InitializationComplete -= SubscribeNavigationButtonsAndTryOpenCurrentScrapbook;
        if (!navigationSubscribed)
        {
            navigationButtons.SubscribeClick(NavigationButtonType.BackToMap, OnBackToMapClicked);
            navigationButtons.SubscribeClick(NavigationButtonType.PlayChallenge, OnPlayChallengeClicked);
            navigationButtons.SubscribeClick(NavigationButtonType.DcToday, OnTodayClicked);
            navigationSubscribed = true;
        }
        // The task is kept so that others can await the opening, while this method returns without
        // waiting for it.
        OpeningTask = TryOpenCurrentScrapbook();
        OpeningTask.Forget("opening the scrapbook screen");
    }

    /// <summary>Shows the empty page, then the asked-for season when it can be shown (else the page stays, or the player is sent back to the map).</summary>
    public async Task TryOpenCurrentScrapbook()
    {
        var play = Gates.PlayDailyChallengeBlock;
        // Held over the status update and any message shown; the finally block releases it on the
        // early returns as well.
        play.Block(ScreenInitializationBlockReason);
        try
        {
            pictureListView.Clear();
            ShowMoreAdventuresScreen();
            if (model is null) return;
            // Comes before the ids are compared, because the comparison reads the model's current
            // season.
            var status = model.UpdateCurrentScrapbook();
            var id = Intent?.ScrapbookId ?? -1;
            // No intent gives -1 and so the live season. If the live season is 7, asking for 7
            // takes the same path with its checks, while asking for 5 goes straight to
            // GetScrapbook.
            var showCurrent = id == -1 || (model.CurrentScrapbook is { } live && live.Id == id);
            Scrapbook? target;
            if (showCurrent)
            {
                if (!await CanShowCurrentScrapbook(status))
                {
                    // Expired rewards are given even if the live season stays hidden; on the other
                    // path ShowDisplayedScrapbook gives them.
                    model.GiveExpiredRewards();
                    return;
                }
                target = model.CurrentScrapbook;
            }
            else
            {
                target = model.GetScrapbook(id);
            }

            // Set before the null test, so an unknown id leaves no season displayed and the
            // methods that need one return at once.
            DisplayedScrapbook = target;
            if (target is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, OpenFailedFormat, id));
                return;
            }
            // The showing sequence takes its own hold on the play block and gives both back when it ends.
            await ShowDisplayedScrapbook();
        }
        finally
        {
            play.Unblock(ScreenInitializationBlockReason);
        }
    }

    /// <summary>False when the season cannot be shown: offline or without its art (the internet message, then the map), or waiting for more seasons, or bad data.</summary>
    public async Task<bool> CanShowCurrentScrapbook(DailyChallengeStatus status)
    {
        if (model is null) return false;
        // Tested first because only this case sends the player away; the two tests below just
        // answer false and leave the more-adventures page up.
        if (model.CantShowDcScreen())
        {
            // Awaited, so the way back to the map starts after the message's task has ended.
            if (popups is not null) await popups.ShowDcRequiresInternetPopup();
            BackToMap();
            return false;
        }
        if (model.WaitingForMoreAdventures()) return false;
        return status != DailyChallengeStatus.InvalidData;
    }

    public void ShowMoreAdventuresScreen()
    {
        UpdateBreadcrumbs();
        UpdateNavigationArrows();
        scrapbookAnimator?.SetBool(ScrapbookEmptyParam, true);
        navigationButtons?.SetState(NavigationButtonsStates.EmptyScrapbook);
    }

    /// <summary>The showing sequence of a season: header, pictures with what changed since the last visit, rewards, glare, then input back.</summary>
    public async Task ShowDisplayedScrapbook()
    {
        if (model is null || DisplayedScrapbook is not { } shown) return;
        var gates = Gates;
        // The scroll, the navigation buttons and play are each held for the whole sequence, and
        // the finally block frees them even after an exception or a cancelled wait.
        var all = gates.NavigationButtonBlocks.AllNavigationButtonsBlock;
        gates.ScrapbookScrollBlock.Block(ScreenInitializationBlockReason);
        all.Block(ScreenInitializationBlockReason);
        gates.PlayDailyChallengeBlock.Block(ScreenInitializationBlockReason);
        try
        {
            model.GiveExpiredRewards();
            shown.IsPlayerNotified = true;
            scrapbookAnimator?.SetBool(ScrapbookEmptyParam, false);
            scrapbookAnimator?.SetBool(ScrapbookEndedParam, false);
            // Sets the bar from the season's completion alone;
            // UpdateCurrentSegmentStateAndPlayChallengeButton refines it by segment state, and
            // also sets the layout for past seasons.
            if (IsCurrentScrapbookDisplayed)
                navigationButtons?.SetState(shown.AllSegmentsPassed ? NavigationButtonsStates.DailyChallengeCompleted : NavigationButtonsStates.DailyChallenge);
            InitializeHeader();

            // The index is kept to the end of the sequence: the glare and the completion trigger
            // both depend on it, and both come after the rewards.
            var updatedPictureIndex = await InitializePictures();
            // Read before the rewards are given, because the answer from before is needed again
            // below, to keep the more-adventures popup away from a visit that gave rewards.
            var hasCurrentRewards = model.HasCurrentRewardsFor(shown);
            if (hasCurrentRewards)
            {
                await GiveCurrentRewards();
                var pictureIndex = shown.GetPictureIndexForSegment(shown.MaxWonSegmentIndex);
                // The backpack goes back on the picture that holds the furthest won segment; an
                // index outside the list is skipped.
                if ((uint)pictureIndex < (uint)pictureListView.Cells.Count) pictureListView.Cells[pictureIndex].ReturnBackpack();
                await TryUpdateSegmentRewardCounter();
            }
            await TryShowGlareForCompletePicture(updatedPictureIndex);

            // Turned on when the season still runs but its current segment is Locked.
            scrapbookAnimator?.SetBool(ScrapbookEndedParam, currentSegmentState == DailyChallengeSegmentState.Locked && !shown.IsExpired);
            // An index of -1 means no completion changed on this visit, so coming back to a
            // finished season does not play the celebration again.
            if (updatedPictureIndex >= 0 && shown.AllSegmentsPassed && scrapbookAnimator is not null)
            {
                scrapbookAnimator.SetTrigger(ScrapbookCompletedParam);
                // Steps the animator now, so the trigger can take effect before the loop below
                // reads the state; if that still read Empty, the wait would end at once.
                scrapbookAnimator.Update(Time.DeltaTime);
            }
            // Saved after the change animations, because InitializePictures finds the changes of
            // the next visit against this stored state.
            SavePreviousScreenData(shown.GetPictureModels(), shown.Id);
            // A past season needs no watch for a new day.
            if (IsCurrentScrapbookDisplayed) StartTimerUpdating();
            FocusCurrentPicture();
            if (IsCurrentScrapbookDisplayed && !shown.IsExpired && shown.AllSegmentsPassed && !hasCurrentRewards && popups is not null)
                await popups.ShowDcMoreAdventuresPopup();
            // Waits frame by frame until the base layer is back in Empty. An animator that is gone
            // or disabled ends the wait, and destroying the screen cancels it.
            while (scrapbookAnimator is { } a && a.Exists && a.IsActiveAndEnabled && a.GetCurrentAnimatorStateInfo(0).ShortNameHash != EmptyState)
                await Wait.NextFrame(DestroyToken);
            // Comes last, so a creative appears only after the popup and the season's own
            // animation are over.
            if (creatives is not null && Navigation is not null) await creatives.TryShowCreative(Navigation);
        }
        catch (OperationCanceledException) when (DestroyToken.IsCancellationRequested)
        {
            // The screen went away during the sequence.
        }
        catch (Exception e)
        {
            // Logged and not thrown on, so OpeningTask still completes and the holds are released
            // below.
            Log.Exception(e, "Showing the scrapbook failed");
        }
        finally
        {
            gates.ScrapbookScrollBlock.Unblock(ScreenInitializationBlockReason);
            gates.PlayDailyChallengeBlock.Unblock(ScreenInitializationBlockReason);
            all.Unblock(ScreenInitializationBlockReason);
        }
    }

    // ---- playing ---------------------------------------------------------------------------------------------------

    private void OnBackToMapClicked() => BackToMap();

    /// <summary>
    /// The button acts on the state last worked out for the current segment, while a tapped tile
    /// acts on its own state.
    /// </summary>
    private void OnPlayChallengeClicked() => TryPlayChallenge(currentSegmentState);

    /// <summary>
    /// The id -1 asks for the live season.
    /// </summary>
    private void OnTodayClicked() => navigationHelper?.ShowDailyChallengesScreen(-1).Forget("the live scrapbook");

    /// <summary>
    /// Only the tile's state is passed on: PlayGame and UnlockNextLevel take no segment, so the
    /// play flow decides which one is meant.
    /// </summary>
    private void OnClickSegment(DailyChallengeSegment segment) => TryPlayChallenge(segment.GetState());

    /// <summary>Plays a Playable segment, or shows the video that unlocks an Unlockable one; nothing while play is held.</summary>
    public void TryPlayChallenge(DailyChallengeSegmentState state)
    {
        var gates = Gates;
        // The hold taken on the next line makes this test refuse a second tap while the first is
        // still being handled.
        if (gates.PlayDailyChallengeBlock.IsBlocked) return;
        gates.PlayDailyChallengeBlock.Block(PlayingGameReason);
        // Stops the timer's day check, so a new day does not redraw the pictures while a game or
        // video is under way.
        gates.ScrapbookUpdateBlock.Block(PlayingGameReason);
        // Records that the holds were already given back, so the catch block does not release them
        // a second time.
        var released = false;
        try
        {
            switch (state)
            {
                case DailyChallengeSegmentState.Unlockable:
                    var answered = false;
                    void Completed(bool watched)
                    {
                        // A video that reports its end twice unlocks once.
                        if (answered) return;
                        answered = true;
                        OnWatchedRewardedVideo(watched);
                    }
                    if (rewardedVideos is null) released = ReleasePlayBlocks();
                    else rewardedVideos.ShowRewardedVideo(PurchaseSegmentPlacement, Completed);
                    break;
                case DailyChallengeSegmentState.Playable:
                    // The comparison with true covers a missing play flow as well as a refused
                    // start. When the game does start, the holds stay on purpose.
                    if (dailyChallenge?.PlayGame() != true) released = ReleasePlayBlocks();
                    break;
                default:
                    // Reached by states such as Locked, LockedWithTimer or Completed, for which
                    // there is nothing to start.
                    Log.Error(string.Format(CultureInfo.InvariantCulture, NotInteractableFormat, state));
                    released = ReleasePlayBlocks();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Playing a scrapbook segment failed");
            if (!released) ReleasePlayBlocks();
        }
    }

    /// <summary>A video watched to the end unlocks the segment, refreshes the pictures and starts its game; otherwise the holds go.</summary>
    public void OnWatchedRewardedVideo(bool watched)
    {
        try
        {
            // An aborted video and a missing play flow end alike: nothing is unlocked and play is
            // free again.
            if (!watched || dailyChallenge is null)
            {
                ReleasePlayBlocks();
                return;
            }
            var unlocked = dailyChallenge.UnlockNextLevel();
            // Redrawn before the game starts, so the list and the stored state already show the
            // unlocked segment.
            UpdatePictures();
            // A failed unlock skips PlayGame altogether. In both failures the holds go and the
            // pictures are drawn again from the season's present state.
            if (!unlocked || !dailyChallenge.PlayGame())
            {
                ReleasePlayBlocks();
                UpdatePictures();
            }
        }
        catch (Exception e)
        {
            // Has its own catch because the video may answer long after TryPlayChallenge, and its
            // try block, have ended.
            Log.Exception(e, "Unlocking a scrapbook segment failed");
            ReleasePlayBlocks();
        }
    }

    /// <summary>
    /// Gives true on every path, so a caller can release and record it in one assignment.
    /// </summary>
    private bool ReleasePlayBlocks()
    {
        if (blocks is null) return true;
        blocks.ScrapbookUpdateBlock.Unblock(PlayingGameReason);
        blocks.PlayDailyChallengeBlock.Unblock(PlayingGameReason);
        return true;
    }

    /// <summary>Rebuilds the cells from the displayed season's present state, without change animation.</summary>
    public void UpdatePictures()
    {
        if (DisplayedScrapbook is not { } shown) return;
        var models = shown.GetPictureModels();
        HandlePictureModelsUpdated(models);
        // Stored as the season gives them; shown with finished pictures clear.
        ScrapbookScreenState.ClearFinishedPictures(models);
        // Cells are built and subscribed only while the list is empty; a filled list is refreshed
        // without subscribing again.
        if (pictureListView.Cells.Count == 0 && models.Count > 0)
        {
            pictureListView.SetItems(models);
            SubscribeSegments();
        }
        else
        {
            pictureListView.RefreshItems(models);
        }
    }

    public void HandlePictureModelsUpdated(IReadOnlyList<DailyChallengePictureModel> models)
    {
        if (DisplayedScrapbook is not { } shown) return;
        SavePreviousScreenData(models, shown.Id);
        UpdateCurrentSegmentStateAndPlayChallengeButton(models);
    }

    /// <summary>A new day: the pictures show the day's states.</summary>
    public void HandleDayChanged() => UpdatePictures();

    /// <summary>Subscribes the screen to every segment tile of the list (taps, unlock times, state changes, timers).</summary>
    public void SubscribeSegments()
    {
        foreach (var cell in pictureListView.Cells)
        {
            foreach (var segment in cell.Segments)
            {
                // Removing before adding leaves exactly one handler per tile, however often this
                // method runs.
                segment.Clicked -= OnClickSegment;
                segment.Clicked += OnClickSegment;
                segment.TimeToUnlockReached -= UpdatePictures;
                segment.TimeToUnlockReached += UpdatePictures;
                segment.StateChanged -= OnSegmentStateChanged;
                segment.StateChanged += OnSegmentStateChanged;
                segment.TimerUpdated -= SetButtonPlayInText;
                // Only a tile that is counting down may write to the play button;
                // OnSegmentStateChanged keeps this in step when a tile changes state.
                if (segment.GetState() == DailyChallengeSegmentState.LockedWithTimer) segment.TimerUpdated += SetButtonPlayInText;
            }
        }
    }

    // ---- back and close --------------------------------------------------------------------------------------------

    public override void OnAndroidBackPressed()
    {
        var nav = Gates.NavigationButtonBlocks;
        // The back key obeys the same holds as the on-screen button; a missing block for that
        // button counts as free.
        if (nav.AllNavigationButtonsBlock.IsBlocked || nav.GetNavigationButtonBlock(NavigationButtonType.BackToMap)?.IsBlocked == true) return;
        BackToMap();
    }

    /// <summary>The interstitial of the way back, then the map whether it showed or not.</summary>
    public void BackToMap()
    {
        // The callback and the catch block can both ask for the map. If the interstitial calls
        // back and then throws, the second request is ignored and navigation happens once.
        var done = false;
        void ShowMap()
        {
            if (done) return;
            done = true;
            navigationHelper?.ShowMap(ScreenName, -1).Forget("back to the map");
        }
        try
        {
            // ShowMap is passed as the callback, so leaving waits for the interstitial to report
            // back; without an ads service the map comes at once.
            if (interstitials is null) ShowMap();
            else interstitials.ShowInterstitial(BackToMapPlacement, ShowMap);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The interstitial on the way back failed");
            ShowMap();
        }
    }

    /// <summary>True once the page has opened over the whole display, until it starts closing (the map under it rests).</summary>
    public bool CoversMap { get; private set; }

    public event Action? CoversMapChanged;

    private void SetCoversMap(bool covers)
    {
        // The event is raised only on a real change, so the closing animation, OnClose and
        // OnDestroy may each report false and listeners hear it once.
        if (CoversMap == covers) return;
        CoversMap = covers;
        CoversMapChanged?.Invoke();
    }

    public override async Task StartOpenAnimation()
    {
        await base.StartOpenAnimation();
        // Tested after the await, because the screen can be destroyed or start closing while the
        // animation runs; reporting true then would leave the map at rest behind a page that is
        // going away.
        if (Exists && !closing) SetCoversMap(true);
    }

    public override async Task SkipOpenAnimation()
    {
        await base.SkipOpenAnimation();
        if (Exists && !closing) SetCoversMap(true);
    }

    /// <summary>
    /// Set by the closing animation, OnClose and OnDestroy, so that an opening animation that ends
    /// late cannot mark the map as covered.
    /// </summary>
    private bool closing;

    public override async Task StartCloseAnimation()
    {
        closing = true;
        // Reported before the transition starts, so the map is told to wake before the page over
        // it goes.
        SetCoversMap(false);
        try
        {
            if (transitions is not null)
            {
                transitions.Show();
                // The page's own closing waits for the transition's midpoint.
                await transitions.WaitForMidPoint();
            }
            await base.StartCloseAnimation();
        }
        catch (Exception e)
        {
            // A failed transition is logged and the method still completes, so whoever awaits the
            // closing can go on.
            Log.Exception(e, "Closing the scrapbook screen failed");
        }
    }

    public override void OnClose()
    {
        // Repeats the flags of the closing animation, for a close that did not play one.
        closing = true;
        SetCoversMap(false);
        base.OnClose();
        UnsubscribeScrollBlock();
        UnsubscribeNavigationButtons();
        TileGameAdManager.Instance?.HideBanner();
    }

    public override void OnResume()
    {
        base.OnResume();
        TileGameAdManager.Instance?.ShowBanner(ScreenName);
    }

    protected override void OnDestroy()
    {
        closing = true;
        // OnClose may have done the same already; each step here checks its own state first.
        SetCoversMap(false);
        DisposeHeader();
        UnsubscribeScrollBlock();
        UnsubscribeNavigationButtons();
        base.OnDestroy();
    }

    protected override void Update() => UpdateScrollingAndShining();

    public void SubscribeScrollBlock()
    {
        if (blocks is null || scrollBlockHandler is not null) return;
        scrollBlockHandler = SetScrollBlocked;
        blocks.ScrapbookScrollBlock.BlockedStatusUpdated += scrollBlockHandler;
        // The event reports later changes only, so the present status is applied by hand at once.
        SetScrollBlocked(blocks.ScrapbookScrollBlock.IsBlocked);
    }

    public void UnsubscribeScrollBlock()
    {
        if (blocks is null || scrollBlockHandler is null) return;
        blocks.ScrapbookScrollBlock.BlockedStatusUpdated -= scrollBlockHandler;
        scrollBlockHandler = null;
    }

    public void UnsubscribeNavigationButtons()
    {
        if (navigationButtons is null) return;
        // Removed ahead of the subscribed test, because a screen closed before its buttons were
        // ready still has this handler waiting.
        navigationButtons.InitializationComplete -= SubscribeNavigationButtonsAndTryOpenCurrentScrapbook;
        if (!navigationSubscribed) return;
        navigationButtons.UnsubscribeClick(NavigationButtonType.BackToMap, OnBackToMapClicked);
        navigationButtons.UnsubscribeClick(NavigationButtonType.PlayChallenge, OnPlayChallengeClicked);
        navigationButtons.UnsubscribeClick(NavigationButtonType.DcToday, OnTodayClicked);
        navigationSubscribed = false;
    }

    /// <summary>The list scrolls vertically exactly while the scroll block is free.</summary>
    public void SetScrollBlocked(bool isBlocked)
    {
        if (picturesScrollRect is null) return;
        picturesScrollRect.Vertical = !isBlocked;
        // Also ends a glide in progress, which would otherwise carry on from its remaining
        // velocity.
        if (isBlocked) picturesScrollRect.StopMovement();
    }
}
