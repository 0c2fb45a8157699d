using Harborlin;
using Harborlin.Analytics;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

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
