using System.Globalization;

namespace Tiles;

/// <summary>
/// The scrapbook screen's play-challenge button: the bar's layout by the current segment's state, the button's text
/// (the time to midnight while the segment waits), its block "play_challenge_unavailable" and its look. Main thread only.
/// </summary>
public sealed class ScrapbookPlayButton
{
    public const string PlayChallengeUnavailableBlockReason = "play_challenge_unavailable";
    public const string TimerTemplateTerm = "2.02/daily_challenge/play_button_timer_template";
    public const string WatchAdTerm = "daily_challenge/play_button_watch_ad";
    public const string PlayTerm = "daily_challenge/play_daily_challenge";
    public const string IncorrectStateError = "Incorrect state for the current DC picture segment {0}!";

    private readonly DailyChallengeModel model;
    private readonly IScrapbookBarView bar;
    private readonly Blocks blocks;
    private readonly Func<bool> hasCachedRewardedVideo;
    private readonly Func<TimeSpan, string> formatSegmentTime;

    /// <param name="formatSegmentTime">The text of the time left to the next day.</param>
    public ScrapbookPlayButton(DailyChallengeModel model, IScrapbookBarView bar, Blocks blocks, Func<bool> hasCachedRewardedVideo, Func<TimeSpan, string> formatSegmentTime)
    {
        this.model = model;
        this.bar = bar;
        this.blocks = blocks;
        this.hasCachedRewardedVideo = hasCachedRewardedVideo;
        this.formatSegmentTime = formatSegmentTime;
    }

    /// <summary>The current segment's state as last computed; the play button acts on it.</summary>
    public DailyChallengeSegmentState CurrentSegmentState { get; private set; }

    private CommonBlock? PlayChallengeBlock => blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.PlayChallenge);

    public void UpdateCurrentSegmentStateAndPlayChallengeButton(IReadOnlyList<DailyChallengePictureModel> models)
    {
        if (!model.IsCurrentScrapbookDisplayed)
        {
            bar.SetState(NavigationButtonsStates.PastScrapbook);
            return;
        }
        CurrentSegmentState = GetCurrentDcSegmentState(models);
        switch (CurrentSegmentState)
        {
            case DailyChallengeSegmentState.Locked:
                bar.SetState(NavigationButtonsStates.DailyChallengeLocked);
                break;
            case DailyChallengeSegmentState.Completed:
                bar.SetState(NavigationButtonsStates.DailyChallengeCompleted);
                break;
            default:
                UpdatePlayChallengeButtonText(CurrentSegmentState);
                UpdatePlayChallengeButtonInteractability(CurrentSegmentState);
                break;
        }
    }

    /// <summary>Completed once every segment is passed, else the state of the current segment in <paramref name="models"/> (Locked when it has none).</summary>
    public DailyChallengeSegmentState GetCurrentDcSegmentState(IReadOnlyList<DailyChallengePictureModel> models)
    {
        if ((model.DisplayedScrapbook ?? model.CurrentScrapbook) is not { } scrapbook) return DailyChallengeSegmentState.Locked;
        if (scrapbook.AllSegmentsPassed) return DailyChallengeSegmentState.Completed;
        return ScrapbookScreenState.SegmentAt(models, scrapbook.CurrentPictureIndex, scrapbook.CurrentSegmentInPicture)?.State ?? DailyChallengeSegmentState.Locked;
    }

    public void UpdatePlayChallengeButtonText(DailyChallengeSegmentState state)
    {
        switch (state)
        {
            case DailyChallengeSegmentState.LockedWithTimer:
                SetButtonPlayInText(formatSegmentTime(DailyChallenge.TodayTimeRemaining));
                break;
            case DailyChallengeSegmentState.Unlockable:
                bar.SetPlayButtonTerm(WatchAdTerm);
                break;
            case DailyChallengeSegmentState.Playable:
                bar.SetPlayButtonTerm(PlayTerm);
                break;
            case DailyChallengeSegmentState.Locked:
            case DailyChallengeSegmentState.Completed:
                break;
            default:
                throw IncorrectState(state);
        }
    }

    /// <summary>The button reads the timer template with <paramref name="text"/> (a waiting segment calls it once a second).</summary>
    public void SetButtonPlayInText(string text)
    {
        bar.SetPlayButtonTerm(TimerTemplateTerm);
        bar.SetPlayButtonParam("Param0", text);
    }

    /// <summary>The button's look, then its block: held while the segment waits, or can be unlocked with no video ready.</summary>
    public void UpdatePlayChallengeButtonInteractability(DailyChallengeSegmentState state)
    {
        bar.SetPlayChallengeSegmentState(state);
        var block = PlayChallengeBlock;
        switch (state)
        {
            case DailyChallengeSegmentState.LockedWithTimer:
                block?.Block(PlayChallengeUnavailableBlockReason);
                break;
            case DailyChallengeSegmentState.Unlockable:
                block?.SetBlocked(PlayChallengeUnavailableBlockReason, !hasCachedRewardedVideo());
                break;
            case DailyChallengeSegmentState.Playable:
                block?.Unblock(PlayChallengeUnavailableBlockReason);
                break;
            case DailyChallengeSegmentState.Locked:
            case DailyChallengeSegmentState.Completed:
                break;
            default:
                throw IncorrectState(state);
        }
    }

    /// <summary>
    /// A segment changed state (also when the rewarded video's state changed while it can be unlocked): gives whether
    /// its timer should drive the button's text (LockedWithTimer), then the button follows the current state.
    /// </summary>
    public bool OnSegmentStateChanged(DailyChallengeSegmentState state)
    {
        var followTimer = state == DailyChallengeSegmentState.LockedWithTimer;
        UpdatePlayChallengeButtonInteractability(CurrentSegmentState);
        return followTimer;
    }

    private static ArgumentException IncorrectState(DailyChallengeSegmentState state) =>
        new(string.Format(CultureInfo.InvariantCulture, IncorrectStateError, state), nameof(state));
}
