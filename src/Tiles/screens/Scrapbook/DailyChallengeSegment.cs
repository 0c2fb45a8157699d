using System.Collections;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// One segment tile of a scrapbook picture: one daily level in one of six looks, chosen through its animator's
/// integer "State". While it waits for the next day it counts down to the next local midnight; while it can be
/// bought with a video it follows the rewarded-video availability (text, icon and whether it can be tapped).
/// </summary>
public sealed class DailyChallengeSegment : Component
{
    /// <summary>The icon of an unlockable tile (the animator's float "UnlockableAdState").</summary>
    public enum AdIconState
    {
        OldIcons = 0,
        NoNetwork = 1,
        AdLoading = 2,
        AdReady = 3,
    }

    public const string TimerTerm = "2.02/daily_challenge/segment_timer_template";
    public const string TimerParam = "Param0";

    public static readonly TimeSpan TimerUpdatePeriod = TimeSpan.FromSeconds(1);
    public static readonly int StateParam = Animator.StringToHash("State");
    public static readonly int OnClickParam = Animator.StringToHash("OnClick");
    public static readonly int ClearState = Animator.StringToHash("Clear");
    public static readonly int CompletedState = Animator.StringToHash("Completed");
    public static readonly int UnlockableAdStateParam = Animator.StringToHash("UnlockableAdState");

    private Routine? timerUpdateCoroutine;
    private IRewardedVideoStateProvider? rewardedVideoStateProvider;
    private IRewardedVideoAds? rewardedVideoAds;
    private bool subscribedToVideoState;
    private bool stateApplied;
    private DailyChallengeSegmentState segmentState;
    private readonly Dictionary<string, object?> timerParameters = new();
    private string? shownTimerText;

    public Animator? animator;
    public Button? button;

    /// <summary>The countdown text of a waiting tile.</summary>
    public LocalizedLabel? timerLocalize;

    /// <summary>The text of an unlockable tile (watch, loading, no network).</summary>
    public LocalizedLabel? unlockableText;

    /// <summary>Raised once when a waiting tile's countdown reaches the next day.</summary>
    public event Action? TimeToUnlockReached;

    public event Action<DailyChallengeSegment>? Clicked;

    /// <summary>Raised each second of the countdown with the remaining time's text.</summary>
    public event Action<string>? TimerUpdated;

    /// <summary>Raised after every state applied, and when the video availability of an unlockable tile changes.</summary>
    public event Action<DailyChallengeSegment, DailyChallengeSegmentState>? StateChanged;

    /// <summary>The countdown routine runs (for tests and the debug tools).</summary>
    public bool IsTimerRunning => timerUpdateCoroutine is { IsDone: false };

    [Inject]
    public void Construct(IRewardedVideoStateProvider stateProvider, IRewardedVideoAds ads)
    {
        rewardedVideoStateProvider = stateProvider;
        rewardedVideoAds = ads;
    }

    protected override void Awake()
    {
        if (button is not null) button.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        UnsubscribeVideoState();
        if (button is not null) button.OnClick.RemoveListener(OnClick);
    }

    /// <summary>The state last applied to the view.</summary>
    public DailyChallengeSegmentState GetState() =>
        animator is not null && animator.Controller is not null ? (DailyChallengeSegmentState)animator.GetInteger(StateParam) : segmentState;

    public void SetState(DailyChallengeSegmentState state)
    {
        segmentState = state;
        UpdateButtonInteractability(state);
        if (animator is not null)
        {
            animator.SetInteger(StateParam, (int)state);
            // A new tile shows its state at once; later changes play their transition.
            if (!stateApplied && animator.Controller is not null) animator.Play(SegmentLook.StateName(state), 0);
        }
        stateApplied = true;
        UnsubscribeVideoState();
        switch (state)
        {
            case DailyChallengeSegmentState.Unlockable:
                StopTimerUpdateCoroutine();
                StartUnlockableIconUpdating();
                break;
            case DailyChallengeSegmentState.LockedWithTimer:
                StartTimerUpdating();
                break;
            default:
                StopTimerUpdateCoroutine();
                animator?.SetFloat(UnlockableAdStateParam, (float)AdIconState.OldIcons);
                break;
        }
        StateChanged?.Invoke(this, state);
    }

    /// <summary>The tile's button: the click look, then <see cref="Clicked"/>.</summary>
    public void OnClick()
    {
        animator?.SetTrigger(OnClickParam);
        OnPhotoCellButtonClicked();
        Clicked?.Invoke(this);
    }

    /// <summary>The tap's analytics event with the tile's state.</summary>
    public void OnPhotoCellButtonClicked() =>
        TileGameAnalytics.LogScrapbookTapInteraction("dc_segment", ElementState(segmentState, rewardedVideoStateProvider?.State ?? RewardedVideoState.NoAdNoInternet));

    /// <summary>The analytics text of a tile's state: "active", "ad_loading", "no_ad" or "disabled".</summary>
    public static string ElementState(DailyChallengeSegmentState state, RewardedVideoState video) => state switch
    {
        DailyChallengeSegmentState.Playable => "active",
        DailyChallengeSegmentState.Unlockable => video switch
        {
            RewardedVideoState.AdReady => "active",
            RewardedVideoState.AdLoading => "ad_loading",
            _ => "no_ad",
        },
        _ => "disabled",
    };

    public Task WaitForCompletedAnimatorState() => animator is null ? Task.CompletedTask : animator.WaitForState(CompletedState, 0);

    public Task WaitForClearAnimatorState() => animator is null ? Task.CompletedTask : animator.WaitForState(ClearState, 0);

    /// <summary>Playable can be tapped; Unlockable only while a video is ready; the rest not.</summary>
    public void UpdateButtonInteractability(DailyChallengeSegmentState state)
    {
        if (button is null) return;
        button.Interactable = state switch
        {
            DailyChallengeSegmentState.Playable => true,
            DailyChallengeSegmentState.Unlockable => rewardedVideoAds?.HasCachedRewardedVideo ?? false,
            _ => false,
        };
    }

    public void StartTimerUpdating()
    {
        if (timerUpdateCoroutine is not null) return;
        timerUpdateCoroutine = StartRoutine(TimerUpdate());
    }

    public void StopTimerUpdateCoroutine()
    {
        if (timerUpdateCoroutine is null) return;
        StopRoutine(timerUpdateCoroutine);
        timerUpdateCoroutine = null;
    }

    public void StartUnlockableIconUpdating()
    {
        if (rewardedVideoStateProvider is not { } provider) return;
        HandleRewardedVideoStateUpdated(provider.State);
        provider.StateUpdated += HandleRewardedVideoStateUpdated;
        subscribedToVideoState = true;
    }

    public void HandleRewardedVideoStateUpdated(RewardedVideoState videoState)
    {
        if (unlockableText is not null)
        {
            unlockableText.Term = videoState.GetDcSegmentLocTerm();
            unlockableText.Fallback = unlockableText.Term;
        }
        animator?.SetFloat(UnlockableAdStateParam, (float)GetDcSegmentIconAnimatorState(videoState));
        UpdateButtonInteractability(DailyChallengeSegmentState.Unlockable);
        StateChanged?.Invoke(this, DailyChallengeSegmentState.Unlockable);
    }

    /// <summary>The icon of a video state: ready 3, loading 2, no network 1.</summary>
    public static AdIconState GetDcSegmentIconAnimatorState(RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => AdIconState.AdReady,
        RewardedVideoState.AdLoading => AdIconState.AdLoading,
        RewardedVideoState.NoAdNoInternet => AdIconState.NoNetwork,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };

    private void UnsubscribeVideoState()
    {
        if (!subscribedToVideoState || rewardedVideoStateProvider is null) return;
        rewardedVideoStateProvider.StateUpdated -= HandleRewardedVideoStateUpdated;
        subscribedToVideoState = false;
    }

    private IEnumerator TimerUpdate()
    {
        // The next local midnight, taken once: the tile unlocks at that instant.
        var unlockTime = DailyChallenge.NextDayStartTime;
        var wait = new WaitForSecondsRealtime((float)TimerUpdatePeriod.TotalSeconds);
        while (true)
        {
            var left = unlockTime - Clock.Provider.GetUtcNow();
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            var text = DailyChallengeTimeFormat.FormatSegmentTime(left);
            // The text changes once an hour or a minute for most of the day: the label is set only when it does.
            if (timerLocalize is not null && text != shownTimerText)
            {
                shownTimerText = text;
                timerParameters[TimerParam] = text;
                timerLocalize.Fallback = text;
                timerLocalize.Parameters = timerParameters;
                timerLocalize.Term = TimerTerm;
            }
            TimerUpdated?.Invoke(text);
            if (left <= TimeSpan.Zero)
            {
                // The handle stays held until the next state stops it: the tile counts no more.
                TimeToUnlockReached?.Invoke();
                yield break;
            }
            yield return wait;
        }
    }
}
