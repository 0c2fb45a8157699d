/*
 * Connects the scrapbook screen's public calls to three helpers: one for the header and its pages,
 * one for the play button, one for scrolling and shining. Each helper is built on first use, and
 * only once the model is set; until then calls do nothing or return a neutral answer. Control runs
 * both ways: the screen forwards a call to a helper, and the helper acts on the controls through
 * the bar and scroll interfaces the screen implements, or through a header view. Arrow clicks and
 * the countdown are hooked up at most once, guarded by two flags.
 */
using Platform;
using Platform.UI;

namespace Tiles;

// The scrapbook screen's header, pages, play button, scroll and shine: the logic of this folder over the screen's own
// controls (the header's controls, the bar, the picture list and its scroll area).
public sealed partial class ScrapbookScreen : IScrapbookBarView, IScrapbookScrollView
{
    /// <summary>
    /// Filled by the properties below on first use. Go through those properties to get a working
    /// helper; the bare field may still be null.
    /// </summary>
    private ScrapbookHeader? header;
    private ScrapbookPlayButton? playButton;
    private ScrapbookFocus? focus;
    private bool timerStarted;
    private bool arrowsSubscribed;

    #pragma warning disable IDE1006 // the state keeps the name the header's steps use
    /// <summary>
    /// Locked stands in while there is no model, the same answer the play button gives when it
    /// finds no current segment.
    /// </summary>
    private DailyChallengeSegmentState currentSegmentState => PlayButton?.CurrentSegmentState ?? DailyChallengeSegmentState.Locked;
    #pragma warning restore IDE1006

    /// <summary>
    /// While the model is null nothing is stored, so the next access tries again. Once built, the
    /// instance keeps the model and header view it was given: if screenHeader is null at that
    /// moment, the empty view stays. The navigation helper is looked up only when a page switch
    /// happens.
    /// </summary>
    private ScrapbookHeader? Header => header ??= model is null ? null
        : new ScrapbookHeader(model, screenHeader is null ? NoHeaderView.Instance : new HeaderView(screenHeader), this, Gates,
            id => navigationHelper?.ShowDailyChallengesScreen(id).Forget("switching scrapbooks"), DailyChallengeTimeFormat.FormatScrapbookTime, UpdatePictures);

    /// <summary>
    /// Comparing with true turns a missing rewardedVideos into "no video ready", which keeps an
    /// unlockable segment's button blocked.
    /// </summary>
    private ScrapbookPlayButton? PlayButton => playButton ??= model is null ? null
        : new ScrapbookPlayButton(model, this, Gates, () => rewardedVideos?.HasCachedRewardedVideo == true, DailyChallengeTimeFormat.FormatSegmentTime);

    private ScrapbookFocus? Focus => focus ??= model is null ? null : new ScrapbookFocus(model, this, Gates, pictureScrollDuration);

    public void InitializeHeader()
    {
        // Also done in UpdateBreadcrumbs, so whichever runs first with a screen header present
        // hooks up the arrows.
        SubscribeArrows();
        Header?.InitializeHeader();
    }

    public void UpdateBreadcrumbs()
    {
        SubscribeArrows();
        Header?.UpdateBreadcrumbs();
    }

    public void UpdateNavigationArrows() => Header?.UpdateNavigationArrows();

    /// <summary>
    /// Incorrect has id -1 and no more-adventures flag, which ScrapbookPages reads as no page to go
    /// to.
    /// </summary>
    public ScrapbookIdInfo GetNextScrapbookIdInfo() => Header?.GetNextScrapbookIdInfo() ?? ScrapbookIdInfo.Incorrect;

    public ScrapbookIdInfo GetPreviousScrapbookIdInfo() => Header?.GetPreviousScrapbookIdInfo() ?? ScrapbookIdInfo.Incorrect;

    public bool HasNextPage => Header?.HasNextPage ?? false;

    public bool HasPreviousPage => Header?.HasPreviousPage ?? false;

    public void ShowPreviousScrapbook() => Header?.ShowPreviousScrapbook();

    public void ShowNextScrapbook() => Header?.ShowNextScrapbook();

    private void SubscribeArrows()
    {
        // The flag is set only after a header is found, so a call made too early can be repeated.
        // Without it a second call would add the listeners again and one click would turn two
        // pages.
        if (arrowsSubscribed || screenHeader is null) return;
        arrowsSubscribed = true;
        screenHeader.leftArrow?.Button?.OnClick.AddListener(ShowPreviousScrapbook);
        screenHeader.rightArrow?.Button?.OnClick.AddListener(ShowNextScrapbook);
    }

    /// <summary>The countdown of the live season, once, for as long as the screen lives.</summary>
    public void StartTimerUpdating()
    {
        // A call without a model leaves the flag unset, so a later call can still start the
        // countdown. DestroyToken ties the loop to the screen's life.
        if (timerStarted || Header is not { } h) return;
        timerStarted = true;
        h.TimerUpdateCoroutine(DestroyToken).Forget("the scrapbook countdown");
    }

    public void FocusCurrentPicture() => Focus?.FocusCurrentPicture();

    public void FocusPicture(int index, bool animated) => Focus?.FocusPicture(index, animated);

    public void StopPicturesShining() => Focus?.StopPicturesShining();

    public void UpdateScrollingAndShining() => Focus?.UpdateScrollingAndShining();

    public void HandleDragStart(PointerEventData eventData) => Focus?.HandleDragStart();

    public void HandleDragEnd(PointerEventData eventData) => Focus?.HandleDragEnd();

    public void UpdateCurrentSegmentStateAndPlayChallengeButton(IReadOnlyList<DailyChallengePictureModel> models) =>
        PlayButton?.UpdateCurrentSegmentStateAndPlayChallengeButton(models);

    public void SetButtonPlayInText(string text) => PlayButton?.SetButtonPlayInText(text);

    public void OnSegmentStateChanged(DailyChallengeSegment segment, DailyChallengeSegmentState state)
    {
        // Removing first keeps at most one subscription: two LockedWithTimer reports in a row
        // leave one handler, and a following Playable leaves none. Removing a handler that is not
        // there does nothing.
        segment.TimerUpdated -= SetButtonPlayInText;
        if (PlayButton?.OnSegmentStateChanged(state) == true) segment.TimerUpdated += SetButtonPlayInText;
    }

    /// <summary>
    /// Reads the field, not the property, so closing a screen that never used the focus helper does
    /// not build one just to dispose it.
    /// </summary>
    private void DisposeHeader() => focus?.Dispose();

    // ---- the bar -----------------------------------------------------------------------------------------------

    void IScrapbookBarView.SetState(NavigationButtonsStates state) => navigationButtons?.SetState(state);

    /// <summary>
    /// Changing the term clears the old parameters, so SetPlayButtonParam must come after this
    /// call; in the other order the timer text would be lost.
    /// </summary>
    void IScrapbookBarView.SetPlayButtonTerm(string term)
    {
        if (navigationButtons is null) return;
        navigationButtons.SetButtonLocalizeKey(NavigationButtonType.PlayChallenge, term);
        navigationButtons.ClearButtonLocalizeParams(NavigationButtonType.PlayChallenge);
    }

    void IScrapbookBarView.SetPlayButtonParam(string name, string value) =>
        navigationButtons?.SetButtonLocalizeParam(NavigationButtonType.PlayChallenge, name, value);

    void IScrapbookBarView.SetPlayChallengeSegmentState(DailyChallengeSegmentState state) => navigationButtons?.SetPlayChallengeSegmentState(state);

    // ---- the list ----------------------------------------------------------------------------------------------

    int IScrapbookScrollView.PictureCount => pictureListView.Cells.Count;

    float IScrapbookScrollView.CellHeight => pictureListView.CellHeight;

    float IScrapbookScrollView.ContentHeight => scrollViewContent?.Rect.Height ?? 0f;

    /// <summary>
    /// Without a separate viewport the scroll area's own rectangle is the visible window.
    /// </summary>
    float IScrapbookScrollView.VisibleHeight =>
        picturesScrollRect is null ? 0f : (picturesScrollRect.Viewport ?? picturesScrollRect.Rect()).Rect.Height;

    float IScrapbookScrollView.ScrollPosition
    {
        get => scrollViewContent?.AnchoredPosition.Y ?? 0f;
        set
        {
            // Only Y is replaced; the content keeps its horizontal position.
            if (scrollViewContent is not null) scrollViewContent.AnchoredPosition = scrollViewContent.AnchoredPosition with { Y = value };
        }
    }

    float IScrapbookScrollView.VerticalVelocity => picturesScrollRect?.Velocity.Y ?? 0f;

    void IScrapbookScrollView.RebuildLayout()
    {
        if (scrollViewContent is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(scrollViewContent);
    }

    void IScrapbookScrollView.SetShining(int index, bool on)
    {
        // The cast folds both bounds into one test: -1 becomes 4294967295 and fails, and with 5
        // cells only 0 to 4 pass. An index outside the list is ignored.
        if ((uint)index < (uint)pictureListView.Cells.Count) pictureListView.Cells[index].SetShining(on);
    }

    /// <summary>The header logic's view of the screen's header.</summary>
    private sealed class HeaderView(DcScreenTop top) : IScrapbookHeaderView
    {
        public void SetScrapbookProgress(float value) => top.SetScrapbookProgress(value);
        public void SetCurrentScrapbookLook(bool current) => top.SetState(current ? DcHeaderStates.CurrentScrapbook : DcHeaderStates.PastScrapbook);
        public void SetLeftArrowActive(bool active) => top.SetLeftArrowActive(active);
        public void SetRightArrowActive(bool active) => top.SetRightArrowActive(active);
        public void SetRightArrowAttractUser(bool attract) => top.SetRightArrowAttractUser(attract);
        public void UpdateBreadcrumbs(int count, int selectedIndex) => top.UpdateBreadcrumbs(count, selectedIndex);
        public void SetTimerText(string text, IReadOnlyList<string>? everyLanguage = null) => top.SetTimerText(text, everyLanguage);
        public void SetCaptionLocalizeKey(string? key) => top.SetCaptionLocalizeKey(key);
    }

    /// <summary>Stands in for a template without a header.</summary>
    private sealed class NoHeaderView : IScrapbookHeaderView
    {
        /// <summary>
        /// Holds no state, so one instance can be shared.
        /// </summary>
        public static readonly NoHeaderView Instance = new();

        public void SetScrapbookProgress(float value) { }
        public void SetCurrentScrapbookLook(bool current) { }
        public void SetLeftArrowActive(bool active) { }
        public void SetRightArrowActive(bool active) { }
        public void SetRightArrowAttractUser(bool attract) { }
        public void UpdateBreadcrumbs(int count, int selectedIndex) { }
        public void SetTimerText(string text, IReadOnlyList<string>? everyLanguage = null) { }
        public void SetCaptionLocalizeKey(string? key) { }
    }
}
