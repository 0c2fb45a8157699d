/*
 * Keeps the page around the pictures in step with the season: header, play button, scroll
 * position, shine and day check. UpdatePictures leads to
 * UpdateCurrentSegmentStateAndPlayChallengeButton, which stores the current segment's state that
 * the play button and tile events later read. The timer routine looks for a new day and has the
 * pictures redrawn, while the frame update switches the shine as scrolling starts and stops.
 * Focusing a picture holds scrolling and navigation until its tween is killed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

// The scrapbook screen's surroundings in their plain form: the header's title and progress, the play button by the
// current segment, the scroll to the current picture, the day check, and the pictures shown in their present state.
// The stored last state with its change animations, and the header's pages, arrows and countdown, build on these
// methods (same names, same callers).
public sealed partial class ScrapbookScreen
{
    /// <summary>
    /// Non-null once the routine has started, which keeps a second one from running beside it.
    /// </summary>
    private Routine? timerRoutine;
    private Tween? focusTween;

    /// <summary>The header's title (the season's caption).</summary>
    public LocalizedLabel? headerTitle;

    /// <summary>The header's progress text.</summary>
    public Label? headerProgress;

    /// <summary>The header's progress bar fill (its horizontal scale is the progress).</summary>
    public RectTransform? headerProgressFill;

    public void InitializeHeader()
    {
        if (DisplayedScrapbook is not { } shown) return;
        // The baseline for CheckDayEnd: only a day that begins after the header was drawn counts
        // as new.
        lastTimeUpdateDate = DailyChallenge.DailyStartTime;
        if (headerTitle is not null)
        {
            var key = shown.CaptionLocalizationKey;
            headerTitle.Fallback = "Daily challenge";
            // A season without a caption key uses a general term.
            headerTitle.Term = string.IsNullOrEmpty(key) ? "daily_challenge/unlocked_button" : key;
        }
        var progress = Math.Clamp(shown.Progress, 0f, 1f);
        // Rounded to a whole percent, with halves going to the even number: 0.456 shows 46% and
        // 0.125 shows 12%.
        if (headerProgress is not null) headerProgress.Text = ((int)MathF.Round(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        // The bar grows through its right anchor: a progress of 0.25 ends the fill at a quarter of
        // its parent's width.
        if (headerProgressFill is not null) headerProgressFill.AnchorMax = new Vector2(progress, 1f);
        UpdateNavigationArrows();
        UpdateBreadcrumbs();
    }

    public void UpdateBreadcrumbs()
    {
    }

    public void UpdateNavigationArrows()
    {
    }

    /// <summary>The countdown routine of the live season: each second it looks whether a new day has begun.</summary>
    public void StartTimerUpdating()
    {
        if (timerRoutine is not null) return;
        timerRoutine = StartRoutine(TimerUpdateCoroutine());
    }

    private IEnumerator TimerUpdateCoroutine()
    {
        // Counts real seconds, so a changed time scale does not slow the day check.
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            // A check skipped under a hold is not lost: the stored day stays old, so the first
            // free second still finds the change.
            if (blocks is null || !blocks.ScrapbookUpdateBlock.IsBlocked) CheckDayEnd();
            yield return wait;
        }
    }

    private void CheckDayEnd()
    {
        var start = DailyChallenge.DailyStartTime;
        if (lastTimeUpdateDate >= start) return;
        // Stored before the redraw, so one new day is handled once, even if the redraw throws.
        lastTimeUpdateDate = start;
        HandleDayChanged();
    }

    /// <summary>Scrolls to the current picture when it is not the one last focused.</summary>
    public void FocusCurrentPicture()
    {
        if (DisplayedScrapbook is not { } shown) return;
        // Limited to the last cell: with 3 cells a current index of 3 becomes 2. An empty list
        // gives -1, which FocusPicture refuses.
        var index = Math.Min(shown.CurrentPictureIndex, pictureListView.Cells.Count - 1);
        if (index != shown.LastFocusedPictureIndex) FocusPicture(index, true);
    }

    /// <summary>Scrolls the list so picture <paramref name="index"/> is at the top (never the first picture).</summary>
    public void FocusPicture(int index, bool animated)
    {
        if (DisplayedScrapbook is not { } shown || scrollViewContent is null || picturesScrollRect is null) return;
        if (index <= 0 || index >= pictureListView.Cells.Count) return;
        // The scroll range read next depends on the content's size, so the layout has to be up to
        // date first.
        LayoutRebuilder.ForceRebuildLayoutImmediate(scrollViewContent);
        // With cells 400 high, picture 3 asks for 1200; if the list can scroll only 1000, it stops
        // at 1000.
        var target = Math.Clamp(index * pictureListView.CellHeight, 0f, picturesScrollRect.VerticalRange);
        StopPicturesShining();
        // Killed before the new holds are taken, because its kill callback releases holds under
        // the same reason.
        focusTween?.Kill();
        if (animated)
        {
            var gates = Gates;
            gates.ScrapbookScrollBlock.Block(FocusPictureBlockReason);
            gates.NavigationButtonBlocks.AllNavigationButtonsBlock.Block(FocusPictureBlockReason);
            var content = scrollViewContent;
            focusTween = Tweens.To(() => content.AnchoredPosition.Y, y => content.AnchoredPosition = content.AnchoredPosition with { Y = y }, target, pictureScrollDuration)
                .SetEase(Ease.InOutCubic)
                .OnKill(() =>
                {
                    // Tied to the kill, so a scroll that a newer one interrupts also gives its
                    // holds back.
                    gates.ScrapbookScrollBlock.Unblock(FocusPictureBlockReason);
                    gates.NavigationButtonBlocks.AllNavigationButtonsBlock.Unblock(FocusPictureBlockReason);
                    TrySetCurrentPictureShining();
                });
        }
        else
        {
            scrollViewContent.AnchoredPosition = scrollViewContent.AnchoredPosition with { Y = target };
            TrySetCurrentPictureShining();
        }
        // Remembered on the season, so FocusCurrentPicture does not scroll to the same picture
        // again.
        shown.LastFocusedPictureIndex = index;
    }

    public void StopPicturesShining()
    {
        foreach (var cell in pictureListView.Cells) cell.SetShining(false);
    }

    private void TrySetCurrentPictureShining()
    {
        if (DisplayedScrapbook is not { } shown || scrollViewContent is null || picturesScrollRect is null) return;
        var i = shown.CurrentPictureIndex;
        if ((uint)i >= (uint)pictureListView.Cells.Count || shown.AllSegmentsPassed) return;
        var h = pictureListView.CellHeight;
        var y = scrollViewContent.AnchoredPosition.Y;
        var visible = (picturesScrollRect.Viewport ?? picturesScrollRect.Rect()).Rect.Height;
        // True while any part of the picture is in view. With cells 400 high, a view of 1000 and
        // picture 3, the offset must lie between 200 and 1600.
        if (h * i - visible < y && y < h * (i + 1)) pictureListView.Cells[i].SetShining(true);
    }

    /// <summary>The shine stops while the list scrolls and comes back when it rests.</summary>
    public void UpdateScrollingAndShining()
    {
        if (picturesScrollRect is null) return;
        // A slow remaining drift, up to the threshold, counts as rest, so the shine need not wait
        // for a full stop.
        var scrolling = isDragged || picturesScrollRect.IsDragging || MathF.Abs(picturesScrollRect.Velocity.Y) > ScrollVelocityThreshold;
        // Cells are touched only when the answer changes, not on each frame.
        if (scrolling == isScrolling) return;
        isScrolling = scrolling;
        if (scrolling) StopPicturesShining();
        else TrySetCurrentPictureShining();
    }

    /// <summary>The current segment's state decides the bar's layout, the play button's text and whether it can be pressed.</summary>
    public void UpdateCurrentSegmentStateAndPlayChallengeButton(IReadOnlyList<DailyChallengePictureModel> models)
    {
        if (DisplayedScrapbook is not { } shown) return;
        if (!IsCurrentScrapbookDisplayed)
        {
            navigationButtons?.SetState(NavigationButtonsStates.PastScrapbook);
            return;
        }
        // A finished season is Completed whatever its indexes say; indexes that point at no
        // segment give Locked, so nothing can be played by mistake.
        currentSegmentState = shown.AllSegmentsPassed ? DailyChallengeSegmentState.Completed
            : (uint)shown.CurrentPictureIndex < (uint)models.Count && (uint)shown.CurrentSegmentInPicture < (uint)models[shown.CurrentPictureIndex].Segments.Length
                ? models[shown.CurrentPictureIndex].Segments[shown.CurrentSegmentInPicture].State
                : DailyChallengeSegmentState.Locked;
        // Locked and Completed have bar layouts of their own and return before the play button's
        // text and hold are touched.
        switch (currentSegmentState)
        {
            case DailyChallengeSegmentState.Locked:
                navigationButtons?.SetState(NavigationButtonsStates.DailyChallengeLocked);
                return;
            case DailyChallengeSegmentState.Completed:
                navigationButtons?.SetState(NavigationButtonsStates.DailyChallengeCompleted);
                return;
        }
        navigationButtons?.SetState(NavigationButtonsStates.DailyChallenge);
        switch (currentSegmentState)
        {
            case DailyChallengeSegmentState.LockedWithTimer:
                // Shows the remaining time at once; later texts arrive through the tile's
                // TimerUpdated event.
                SetButtonPlayInText(DailyChallengeTimeFormat.FormatSegmentTime(DailyChallenge.TodayTimeRemaining));
                break;
            case DailyChallengeSegmentState.Unlockable:
                SetPlayButtonTerm("daily_challenge/play_button_watch_ad");
                break;
            case DailyChallengeSegmentState.Playable:
                SetPlayButtonTerm("daily_challenge/play_daily_challenge");
                break;
        }
        UpdatePlayChallengeButtonInteractability(currentSegmentState);
    }

    private void SetPlayButtonTerm(string term)
    {
        if (navigationButtons is null) return;
        navigationButtons.SetButtonLocalizeKey(NavigationButtonType.PlayChallenge, term);
        // Drops the time parameter that the countdown text may have left behind.
        navigationButtons.ClearButtonLocalizeParams(NavigationButtonType.PlayChallenge);
    }

    public void SetButtonPlayInText(string text)
    {
        if (navigationButtons is null) return;
        navigationButtons.SetButtonLocalizeKey(NavigationButtonType.PlayChallenge, "2.02/daily_challenge/play_button_timer_template");
        navigationButtons.SetButtonLocalizeParam(NavigationButtonType.PlayChallenge, "Param0", text);
    }

    private void UpdatePlayChallengeButtonInteractability(DailyChallengeSegmentState state)
    {
        if (blocks?.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.PlayChallenge) is not { } block) return;
        switch (state)
        {
            case DailyChallengeSegmentState.LockedWithTimer:
                block.Block(PlayChallengeUnavailableBlockReason);
                break;
            case DailyChallengeSegmentState.Unlockable:
                // An unlock needs a video ready to show, so the button stays held while none is
                // cached or there is no ads service.
                block.SetBlocked(PlayChallengeUnavailableBlockReason, rewardedVideos?.HasCachedRewardedVideo != true);
                break;
            case DailyChallengeSegmentState.Playable:
                block.Unblock(PlayChallengeUnavailableBlockReason);
                break;
        }
    }

    public void OnSegmentStateChanged(DailyChallengeSegment segment, DailyChallengeSegmentState state)
    {
        // Taken off first, so a tile that stops counting down stops writing to the button, and one
        // that still counts keeps a single handler.
        segment.TimerUpdated -= SetButtonPlayInText;
        if (state == DailyChallengeSegmentState.LockedWithTimer) segment.TimerUpdated += SetButtonPlayInText;
        // Uses the current segment's stored state and not the one passed in, because the event can
        // come from another tile.
        if (IsCurrentScrapbookDisplayed) UpdatePlayChallengeButtonInteractability(currentSegmentState);
    }

    public void HandleDragStart(PointerEventData eventData) => isDragged = true;

    public void HandleDragEnd(PointerEventData eventData)
    {
        isDragged = false;
        // isScrolling still holds the last frame's answer, so a touch that never moved the list
        // into scrolling is not logged.
        if (isScrolling && DisplayedScrapbook is { } shown && picturesScrollRect is not null)
            TileGameAnalytics.LogScrapbookScrollInteraction(shown.Id, picturesScrollRect.Velocity.Y < 0f);
    }

    /// <summary>Pages before and after the displayed one: none in this form.</summary>
    public ScrapbookIdInfo GetNextScrapbookIdInfo() => ScrapbookIdInfo.Incorrect;

    public ScrapbookIdInfo GetPreviousScrapbookIdInfo() => ScrapbookIdInfo.Incorrect;
}
