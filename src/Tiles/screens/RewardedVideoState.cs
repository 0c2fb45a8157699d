using Harborlin;
using Harborlin.Ads;
using Harborlin.Analytics;
using Platform;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>Whether a rewarded video can be watched now.</summary>
public enum RewardedVideoState
{
    AdReady = 0,
    AdLoading = 1,
    NoAdNoInternet = 2,
}

/// <summary>Whether a rewarded video can be watched now, with an event when that changes.</summary>
public interface IRewardedVideoStateProvider
{
    event Action<RewardedVideoState>? StateUpdated;

    RewardedVideoState State { get; }
}

/// <summary>Whether the ad manager has initialised, and its announcement when it does.</summary>
public interface IAdsInitialization
{
    bool Initialized { get; }

    event Action? InitializeCompleted;
}

/// <summary>The initialisation of the ad manager behind the rewarded videos; other video sources count as started.</summary>
public sealed class AdManagerInitialization(IRewardedVideoAds ads) : IAdsInitialization
{
    public bool Initialized => ads is not AdManager manager || manager.Initialized;

    public event Action? InitializeCompleted
    {
        add => AdManager.InitializeCompleted += value;
        remove => AdManager.InitializeCompleted -= value;
    }
}

/// <summary>
/// The rewarded-video availability of every button bought with a video, one for the process: ready while a video is
/// cached, no internet while the device reaches no network, loading otherwise. Idle until the ad manager has
/// initialised; then it reports the state once and looks again every frame while a video is ready and once a second
/// otherwise, raising <see cref="StateUpdated"/> on each change. A remote-configuration update restarts the poll.
/// </summary>
public sealed class RewardedVideoStateProvider : Component, IRewardedVideoStateProvider
{
    public const float StateChangePeriodSec = 1.0f;

    private IRewardedVideoAds? ads;
    private IAdsInitialization? initialization;
    private RemoteConfig? remoteConfig;
    private RewardedVideoState cachedState;
    private Routine? stateUpdateCoroutine;
    private bool waitingForInitialization;

    public event Action<RewardedVideoState>? StateUpdated;

    /// <summary>Read anew on every call.</summary>
    public RewardedVideoState State =>
        ads?.HasCachedRewardedVideo == true ? RewardedVideoState.AdReady
        : NetworkReachability.Current == Reachability.NotReachable ? RewardedVideoState.NoAdNoInternet
        : RewardedVideoState.AdLoading;

    /// <summary>The poll routine runs (for tests).</summary>
    public bool IsPolling => stateUpdateCoroutine is { IsDone: false };

    [Inject]
    public void Construct(IRewardedVideoAds rewardedVideoAds, IAdsInitialization adsInitialization)
    {
        ads = rewardedVideoAds;
        initialization = adsInitialization;
    }

    protected override void Start()
    {
        if (initialization is null || initialization.Initialized)
        {
            SetCurrentState();
            return;
        }

        waitingForInitialization = true;
        initialization.InitializeCompleted += SetCurrentState;
    }

    protected override void OnDestroy()
    {
        StopWaiting();
        if (remoteConfig is not null) remoteConfig.Updated -= RestartStateUpdates;
        remoteConfig = null;
    }

    private void SetCurrentState()
    {
        StopWaiting();
        if (!Exists) return;
        cachedState = State;
        StateUpdated?.Invoke(cachedState);
        if (remoteConfig is null)
        {
            remoteConfig = SDK.RemoteConfig;
            remoteConfig.Updated += RestartStateUpdates;
        }

        RestartStateUpdates();
    }

    private void StopWaiting()
    {
        if (!waitingForInitialization || initialization is null) return;
        waitingForInitialization = false;
        initialization.InitializeCompleted -= SetCurrentState;
    }

    private void RestartStateUpdates()
    {
        if (!IsActiveAndEnabled) return;
        if (stateUpdateCoroutine is not null) StopRoutine(stateUpdateCoroutine);
        stateUpdateCoroutine = StartRoutine(Poll());
    }

    private System.Collections.IEnumerator Poll()
    {
        var second = new WaitForSecondsRealtime(StateChangePeriodSec);
        while (true)
        {
            UpdateState();
            if (State == RewardedVideoState.AdReady) yield return null;
            else yield return second;
        }
    }

    private void UpdateState()
    {
        var state = State;
        if (state == cachedState) return;
        cachedState = state;
        StateUpdated?.Invoke(state);
    }
}

/// <summary>The looks and texts of the rewarded-video availability on its buttons.</summary>
public static class RewardedVideoStateExtensions
{
    /// <summary>The analytics text of a state: "available", "loading", "wifi"; the empty text for any other value.</summary>
    public static string GetRewardedVideoStatusString(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => "available",
        RewardedVideoState.AdLoading => "loading",
        RewardedVideoState.NoAdNoInternet => "wifi",
        _ => string.Empty,
    };

    /// <summary>The power-up badge of a state.</summary>
    public static PowerupStatusBadgeStates GetPowerUpStatusBadgeStates(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => PowerupStatusBadgeStates.AdReady,
        RewardedVideoState.AdLoading => PowerupStatusBadgeStates.AdLoading,
        RewardedVideoState.NoAdNoInternet => PowerupStatusBadgeStates.AdNoNetwork,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };

    /// <summary>The revive button's look of a state.</summary>
    public static ReviveButtonStates GetReviveButtonState(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => ReviveButtonStates.AdReady,
        RewardedVideoState.AdLoading => ReviveButtonStates.AdLoading,
        RewardedVideoState.NoAdNoInternet => ReviveButtonStates.NoAdNoInternet,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };

    /// <summary>The text term of a daily-challenge segment bought with a video.</summary>
    public static string GetDcSegmentLocTerm(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => "daily_challenge/watch_ad",
        RewardedVideoState.AdLoading => "daily_challenge/segment_ad_loading",
        RewardedVideoState.NoAdNoInternet => "daily_challenge/segment_no_internet",
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };
}
