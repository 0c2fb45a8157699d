using System.Collections;
using System.Globalization;
using Harborlin.Analytics;
using Platform;
using Platform.Scene;
using Platform.Storage;

namespace Harborlin.Ads;

/// <summary>
/// The SDK's ad service (<c>SDK.Ads</c>). It picks one mediation provider by name, waits until it reports itself
/// initialised, keeps one interstitial and one rewarded video loaded (a failed load is retried after a growing
/// delay, one retry per kind at a time), shows them when asked, shows and hides the banner, and reports each step as
/// an analytics event. Every show call runs its completion exactly once: at once when nothing is shown, after the ad
/// otherwise; callers continue their flow from it. Meant to be derived from: the game installs its own subclass.
/// </summary>
public partial class AdManager : IAdManager
{
    public const string AdProviderNameOverridePrefsKey = "HRL_AdManager_AdProviderNameOverride";
    public const string EnableDebugLogsPrefsKey = "HRL_AdManager_EnableDebugLogs";
    public const string InterstitialShownTimePrefsKey = "HRL_AdManager_InterstitialShownTime";
    public const string RewardedShownTimePrefsKey = "HRL_AdManager_RewardedShownTime";
    public const string AdUnitsConfigResourceName = "AdUnitsConfig";
    public const string MediationRemoteKey = "ads_mediation";
    public const string InterstitialEnabledRemoteKey = "ads_interstitial_enabled";
    public const string RewardedVideoEnabledRemoteKey = "ads_rewarded_video_enabled";
    public const string InterstitialPrefetchDelayRemoteKey = "ads_interstitial_prefetch_delay";
    public const string RewardedVideoPrefetchDelayRemoteKey = "ads_rewarded_video_prefetch_delay";

    /// <summary>Real seconds <see cref="AdShowingInProgress"/> stays true after an ad's end.</summary>
    public const float AdShowingResetSeconds = 1.5f;

    /// <summary>The "mediation" member of events logged before a provider is selected.</summary>
    public const string NoProviderName = "none";

    private static Action? initializeCompleted;
    private static readonly object InitializeCompletedGate = new();

    static AdManager() => StaticState.Register(() =>
    {
        lock (InitializeCompletedGate) initializeCompleted = null;
    });

    /// <summary>Raised once, when the provider has reported itself initialised (<see cref="Initialized"/> still reads false then).</summary>
    public static event Action? InitializeCompleted
    {
        add { lock (InitializeCompletedGate) initializeCompleted += value; }
        remove { lock (InitializeCompletedGate) initializeCompleted -= value; }
    }

    private BannerPosition bannerPosition = BannerPosition.Bottom;
    private AdUnitsConfig? adUnitsConfig;
    private float interstitialRequestAt;
    private float rewardedRequestAt;
    private AdProvider? adProvider;
    private AdsConfigManager? adsConfigManager;
    private bool adsEnabled = true;
    private string defaultAdProviderName = string.Empty;
    private readonly Dictionary<string, Func<AdProvider>> adProviderFactories = new(StringComparer.Ordinal);
    private AppLifecycleHelper? routineHost;
    private readonly AdKind interstitial = AdKind.Interstitial();
    private readonly AdKind rewarded = AdKind.Rewarded();
    private bool bannerShouldBeShown;
    private bool adShowingInProgress;
    private Routine? adShowingResetRoutine;
    private bool started;

    public AdManager()
    {
        interstitial.RetryWait = new RealTimeCallback((end, error) => RetryWaitOver(interstitial, end, error));
        rewarded.RetryWait = new RealTimeCallback((end, error) => RetryWaitOver(rewarded, end, error));
    }

    public bool Initialized { get; private set; }

    /// <summary>Longest wait, in seconds of frame time, for remote configuration before the provider is chosen on the first start-up.</summary>
    public int MediationInitMaxDelay { get; protected set; } = 20;

    public AdsConfig? Config => adsConfigManager?.Config;

    /// <summary>The placement rules (after <see cref="Init"/>).</summary>
    public AdsConfigManager? AdsConfigManager => adsConfigManager;

    /// <summary>The selected provider (after selection).</summary>
    public AdProvider? Provider => adProvider;

    protected IInterstitialController? InterstitialController { get; set; }
    protected IBannerController? BannerController { get; set; }
    protected IAdBlocker? AdBlocker { get; set; }

    public DateTime InterstitialRequestStartedTime => interstitial.RequestStartedTime;
    public int InterstitialRequestCount => interstitial.RequestCount;
    public int InterstitialFunnelId => interstitial.FunnelId;
    public int InterstitialShowCount => interstitial.ShowCount;

    public int InterstitialShowSuccessCount
    {
        get => interstitial.ShowSuccessCount;
        internal set => interstitial.ShowSuccessCount = value;
    }

    public DateTime InterstitialShownTime => interstitial.ShownTime;
    public Dictionary<string, string?> InterstitialCustomAnalyticsParams => interstitial.ShowPayload;

    public DateTime RewardedRequestStartedTime => rewarded.RequestStartedTime;
    public int RewardedRequestCount => rewarded.RequestCount;
    public int RewardedFunnelId => rewarded.FunnelId;
    public int RewardedShowCount => rewarded.ShowCount;

    public int RewardedShowSuccessCount
    {
        get => rewarded.ShowSuccessCount;
        internal set => rewarded.ShowSuccessCount = value;
    }

    public DateTime RewardedShownTime => rewarded.ShownTime;
    public Dictionary<string, string?> RewardedCustomAnalyticsParams => rewarded.ShowPayload;

    protected bool InterstitialAdsAvailable => Available(interstitial);

    protected bool RewardedVideoAdsAvailable => Available(rewarded);

    // The provider's answer first; the remote switch is read only when the provider says yes.
    private bool Available(AdKind kind) =>
        adProvider is { } provider && kind.ProviderAvailable(provider) && SDK.RemoteConfig.GetBoolWithExplicitDefaultValue(kind.EnabledRemoteKey, true);

    public bool HasCachedInterstitial => adProvider?.InterstitialAdIsLoaded ?? false;

    public virtual bool HasCachedRewardedVideo => adProvider?.RewardedVideoIsLoaded ?? false;

    /// <summary>The master switch; false also hides the banner, true shows nothing by itself.</summary>
    public bool AdsEnabled
    {
        get => adsEnabled;
        set
        {
            adsEnabled = value;
            if (!value) HideBanner();
        }
    }

    /// <summary>True while a full-screen ad is up and until 1.5 s of real time after its end.</summary>
    public bool AdShowingInProgress
    {
        get => adShowingInProgress;
        private set
        {
            if (adShowingInProgress == value) return;
            adShowingInProgress = value;
            SDK.Log("[HRLSDK][AdManager] adShowingInProgress set to " + (value ? "True" : "False"));
        }
    }

    public bool GDPRConsentStatus => DataRegulations()?.GDPRConsentStatus ?? false;

    public bool HasGDPRConsentStatus => DataRegulations()?.HasGDPRConsentStatus ?? false;

    /// <summary>The manager's own debug lines and the providers' verbose logging.</summary>
    public bool DebugLogsEnabled
    {
        get => PlayerPrefsEx.GetBool(EnableDebugLogsPrefsKey, false);
        set => PlayerPrefsEx.SetBool(EnableDebugLogsPrefsKey, value);
    }

    /// <summary>The provider's name, or <see cref="NoProviderName"/> before one is selected.</summary>
    protected string MediationName => adProvider?.Name ?? NoProviderName;

    // ---- start-up ------------------------------------------------------------------------------------------------

    protected virtual void RegisterAdProviders()
    {
        adProviderFactories["dummy"] = () => new DummyAdProvider();
        adProviderFactories["max"] = () => new MAXAdProvider();
        adProviderFactories["ironsource"] = () => new IronSourceAdProvider();
        defaultAdProviderName = "max";
    }

    /// <summary>Adds or replaces the factory of a provider name (for subclasses and tests).</summary>
    protected void RegisterAdProvider(string name, Func<AdProvider> factory) => adProviderFactories[name] = factory;

    protected virtual AdProvider SelectAdProvider()
    {
        var name = SDK.RemoteConfig.GetStringWithExplicitDefaultValue(MediationRemoteKey, defaultAdProviderName) ?? defaultAdProviderName;
        if (PlayerPrefs.HasKey(AdProviderNameOverridePrefsKey)) name = PlayerPrefs.GetString(AdProviderNameOverridePrefsKey);
        if (!adProviderFactories.ContainsKey(name))
        {
            SDK.LogError("[HRLSDK][AdManager] Unknown AdProvider name \"" + name + "\". Falling back to \"" + defaultAdProviderName + "\"");
            name = defaultAdProviderName;
        }
        SDK.Log("[HRLSDK][AdManager] Using AdProvider \"" + name + "\"");
        return adProviderFactories[name]();
    }

    /// <summary>Start-up, called once by <c>SDK.Init</c>.</summary>
    public virtual void Init()
    {
        if (started)
        {
            SDK.LogError("[HRLSDK][AdManager] Init was already called");
            return;
        }
        started = true;
        routineHost = SDK.LifecycleHelper;
        if (routineHost is not null) routineHost.OnApplicationPauseEvent += OnApplicationPause;
        else SDK.LogError("[HRLSDK][AdManager] No lifecycle component to run the ad routines on; no provider will be started.");

        adUnitsConfig = LoadAdUnitsConfig();
        RegisterAdProviders();
        adsConfigManager = new AdsConfigManager(null, () => InterstitialShowSuccessCount);
        InterstitialController = new DefaultInterstitialController(adsConfigManager);
        BannerController = new DefaultBannerController(adsConfigManager);
        AdBlocker = new DefaultAdBlocker();
        SDK.RemoteConfig.Updated += SetPrefetchDelay;
        SetupLifetimeImpressionCounter();
        SelectAndInitAdProvider().Forget("[HRLSDK][AdManager] provider selection");
    }

    private static AdUnitsConfig? LoadAdUnitsConfig()
    {
        try { return Platform.Assets.Resources.Load<AdUnitsConfig>(AdUnitsConfigResourceName); }
        catch (Exception e)
        {
            Platform.Log.Exception(e, "[HRLSDK][AdManager] Failed to load \"" + AdUnitsConfigResourceName + "\"");
            return null;
        }
    }

    protected virtual async Task SelectAndInitAdProvider()
    {
        var host = routineHost;
        if (host is null) return;
        if (SDK.Stats.FirstStartup)
        {
            // Whichever ends first: the first fetched remote values, the game server failing to answer (offline: its
            // values cannot come before a retry, so the built-in ones choose) or the bound in frame time, tested once a frame.
            var fetched = SDK.RemoteConfig.FetchingTask;
            var deadline = Platform.Time.GameTimeAsDouble + MediationInitMaxDelay;
            var waited = await host.AsyncYieldInstruction(new WaitUntil(() =>
                fetched.IsCompleted || RemoteConfigOutOfReach() || Platform.Time.GameTimeAsDouble >= deadline - 1e-9));
            if (!waited) return; // the SDK's host went away (the app is closing)
        }
        var provider = SelectAdProvider();
        adProvider = provider;
        provider.InterstitialAdUnitOverride = adsConfigManager is { } rules ? rules.InterstitialAdUnitOverride : null;
        host.StartRoutine(InitializationRoutine(provider));
    }

    /// <summary>True while the game server's init call has failed and waits to retry, so no server values are on their way.</summary>
    protected virtual bool RemoteConfigOutOfReach()
    {
        try
        {
            return SDK.GameServer is Harborlin.GameServer.GameServer { IsWaitingToRetry: true };
        }
        catch (Exception)
        {
            return false;
        }
    }

    private IEnumerator InitializationRoutine(AdProvider provider)
    {
        var startedAt = Clock.UtcNow;
        provider.Initialize(adUnitsConfig);
        SDK.Log("[HRLSDK][AdManager] Waiting for ad provider to be initialized");
        while (!provider.Initialized) yield return null;

        Facade?.LogEvent(AnalyticEvents.AdManagerInitialized, new Dictionary<string, object?>
        {
            ["time"] = (Clock.UtcNow - startedAt).TotalMilliseconds,
            ["mediation"] = provider.Name,
        });
        SDK.Log("[HRLSDK][AdManager] Ad provider initalized");
        OnInitialized();
        Initialized = true;

        provider.InterstitialAdShown += AdProvider_InterstitialAdShown;
        provider.InterstitialAdClicked += AdProvider_InterstitialAdClicked;
        provider.InterstitialAdHidden += AdProvider_InterstitialAdHidden;
        provider.InterstitialAdLoaded += AdProvider_InterstitialAdLoaded;
        provider.InterstitialAdFailedToLoad += AdProvider_InterstitialAdFailedToLoad;
        provider.InterstitialAdFailedToDisplay += AdProvider_InterstitialAdFailedToDisplay;
        provider.InterstitialAdExpired += AdProvider_InterstitialAdExpired;
        provider.RewardedAdShown += AdProvider_RewardedAdShown;
        provider.RewardedAdClicked += AdProvider_RewardedAdClicked;
        provider.RewardedAdHidden += AdProvider_RewardedAdHidden;
        provider.RewardedAdLoaded += AdProvider_RewardedAdLoaded;
        provider.RewardedAdFailedToLoad += AdProvider_RewardedAdFailedToLoad;
        provider.RewardedAdFailedToDisplay += AdProvider_RewardedAdFailedToDisplay;
        provider.RewardedAdExpired += AdProvider_RewardedAdExpired;
        provider.BannerAdClicked += AdProvider_BannerAdClicked;
        provider.BannerAdLoaded += AdProvider_BannerAdLoaded;

        if (DataRegulations() is { } regulations)
        {
            if (regulations.HasGDPRConsentStatus) provider.SetGDPRConsentStatus(regulations.GDPRConsentStatus);
            regulations.GDPRConsentStatusChanged += provider.SetGDPRConsentStatus;
        }

        interstitial.ShownTime = PlayerPrefsEx.GetDateTime(InterstitialShownTimePrefsKey, DateTime.MinValue);
        rewarded.ShownTime = PlayerPrefsEx.GetDateTime(RewardedShownTimePrefsKey, DateTime.MinValue);
        SetPrefetchDelay();
        routineHost?.StartRoutine(FirstRequest(() => adProvider?.InterstitialAdUnit, () => interstitialRequestAt, RequestInterstitial));
        routineHost?.StartRoutine(FirstRequest(() => adProvider?.RewardedVideoAdUnit, () => rewardedRequestAt, RequestRewardedVideo));
        if (bannerShouldBeShown) ShowBanner();
    }

    protected virtual void OnInitialized()
    {
        Action? handlers;
        lock (InitializeCompletedGate) handlers = initializeCompleted;
        handlers?.Invoke();
    }

    private void SetPrefetchDelay()
    {
        interstitialRequestAt = SDK.RemoteConfig.GetFloatWithExplicitDefaultValue(InterstitialPrefetchDelayRemoteKey, 0f);
        rewardedRequestAt = SDK.RemoteConfig.GetFloatWithExplicitDefaultValue(RewardedVideoPrefetchDelayRemoteKey, 10f);
    }

    // The frame clock counts from the app's start, so a delay that has already passed costs nothing.
    private static IEnumerator FirstRequest(Func<string?> adUnit, Func<float> requestAt, Action request)
    {
        if (string.IsNullOrEmpty(adUnit())) yield break;
        while (Platform.Time.GameTime < requestAt()) yield return null;
        request();
    }

    private void OnApplicationPause(bool paused, float seconds)
    {
        if (paused || adProvider is null) return;
        adProvider.CheckIfInterstitialAdExpired();
        adProvider.CheckIfRewardedVideoExpired();
    }

    // ---- loading -------------------------------------------------------------------------------------------------

    public virtual void RequestInterstitial() => Request(interstitial);

    public virtual void RequestRewardedVideo() => Request(rewarded);

    // A request only while the provider is neither loading nor holding an ad of the kind.
    private void Request(AdKind kind)
    {
        var available = Available(kind);
        var loading = adProvider is { } p1 && kind.Loading(p1);
        var loaded = adProvider is { } p2 && kind.Loaded(p2);
        if (Initialized && available && !loading && !loaded && adProvider is { } provider)
        {
            kind.RequestCount++;
            kind.FunnelId = NextFunnelId();
            kind.RequestStartedTime = Clock.UtcNow;
            // Sized for what the event adds (mediation and the memory figures), so it is not grown on the way.
            LogEvent(kind.RequestEvent, loadParameters.Clear()
                .SetText("count", kind.RequestCount)
                .Set("adunit", kind.Unit(provider))
                .SetText("funnel_id", kind.FunnelId));
            kind.Request(provider);
            return;
        }
        // The line is made only when it is written (the boxed values and the text cost every skipped request).
        if (SDK.Settings.DebugLogsEnabled)
            SDK.Log(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][AdManager] {0} skipped: available={1} loading={2} loaded={3}", kind.RequestName, available, loading, loaded));
    }

    /// <summary>
    /// The wait before the <paramref name="failureNumber"/>-th consecutive retry: the placement rules' delay, 20 s
    /// without configuration. A delay of 0 or less (a configuration without the refresh members) also waits 20 s, so
    /// an always-failing network is not asked again every frame.
    /// </summary>
    protected float RetryDelay(int failureNumber)
    {
        var delay = adsConfigManager?.GetRetryRequestTimeout(failureNumber) ?? AdsConfigManager.DefaultRetryTimeout;
        return delay > 0f && float.IsFinite(delay) ? delay : AdsConfigManager.DefaultRetryTimeout;
    }

    // At most one retry of a kind waits at a time; a success (the loaded handler) starts the delays again. The wait is
    // the kind's real-time callback, made with the manager, so a retry costs nothing of its own. It runs while the
    // SDK's lifecycle component is active: a retry that finds it gone is dropped.
    private void StartRetry(AdKind kind)
    {
        if (kind.RetryPending) return;
        var k = kind.RetryCount;
        kind.RetryPending = true;
        kind.RetryCount = k + 1;
        var delay = RetryDelay(k + 1);
        if (SDK.Settings.DebugLogsEnabled)
            SDK.Log(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][AdManager] Retry {0} request in {1} seconds", kind.LogName, delay));
        if (routineHost is not { IsActiveAndEnabled: true })
        {
            kind.RetryPending = false;
            return;
        }
        kind.RetryWait!.Start(TimeSpan.FromSeconds(delay));
    }

    // The wait was let go before this runs: the request may fail at once and start the next retry.
    private void RetryWaitOver(AdKind kind, RealTimeWaitEnd end, Exception? error)
    {
        switch (end)
        {
            case RealTimeWaitEnd.Stopped:
                // The engine stopped before the retry was due: nothing is asked, and no retry of the kind starts again.
                return;
            case RealTimeWaitEnd.Failed:
                Platform.Log.Exception(error!, "[HRLSDK][AdManager] " + kind.LogName + " retry");
                kind.RetryPending = false;
                return;
        }
        kind.RetryPending = false;
        if (routineHost is not { IsActiveAndEnabled: true }) return;
        Request(kind);
    }

    private Routine? StartOnHost(IEnumerator routine, Action? whenNoHost = null)
    {
        if (routineHost is { IsActiveAndEnabled: true } host) return host.StartRoutine(routine);
        whenNoHost?.Invoke();
        return null;
    }

    private static IEnumerator AfterRealSeconds(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    // ---- showing -------------------------------------------------------------------------------------------------

    public virtual AdShowResult ShowInterstitial(string placement, Action? completed = null, Dictionary<string, string?>? customAnalyticsParams = null)
    {
        if (InterstitialController is not { } controller || !controller.ShouldShowForPlacement(placement)) return Fail(completed);
        return Show(interstitial, placement, completed is null ? null : _ => completed(), customAnalyticsParams);
    }

    /// <summary>Rewarded videos have no controller check: every call is counted and logged.</summary>
    public virtual AdShowResult ShowRewardedVideo(string placement, Action<bool>? completed = null, Dictionary<string, string?>? customAnalyticsParams = null) =>
        Show(rewarded, placement, completed, customAnalyticsParams);

    private AdShowResult Show(AdKind kind, string placement, Action<bool>? completed, Dictionary<string, string?>? customAnalyticsParams)
    {
        var isInterstitial = ReferenceEquals(kind, interstitial);
        kind.ShowCount++;
        kind.ShowPayload = ShowPayload(customAnalyticsParams, kind.ShowCount, placement, kind.FunnelId);
        LogShowEvent(kind, "Ad_Call_");
        if (!Initialized || adProvider is not { } provider)
        {
            LogShowEvent(kind, "Ad_Call_Fail_NotInitialized_");
            return Fail(completed);
        }
        if (!AdsEnabled || !Available(kind))
        {
            LogShowEvent(kind, "Ad_Call_Fail_NotEnabled_");
            return Fail(completed);
        }
        kind.CheckExpiry(provider);
        if (!kind.Loaded(provider))
        {
            if (isInterstitial) SDK.Log("[HRLSDK][AdManager] Show Interstitial: Ad is not loaded.");
            LogShowEvent(kind, kind.Loading(provider) ? "Ad_Call_Fail_StillLoading_" : "Ad_Call_Fail_NoAdToShow_");
            Request(kind);
            return Fail(completed);
        }

        var info = kind.Info(provider);
        SetAdInfoAnalyticsPayload(kind.ShowPayload, info);
        LogShowEvent(kind, "Ad_Call_Success_");
        SDK.SetCrashMetadata("ad_type", kind.CrashType);
        SDK.SetCrashMetadata("network", info.NetworkName);
        SDK.SetCrashMetadata("creative_id", info.CreativeId);
        kind.ShownTime = Clock.UtcNow;
        PlayerPrefsEx.SetDateTime(kind.ShownTimePrefsKey, kind.ShownTime);
        kind.ShowSuccessCount++;
        BeginFullScreenAd();

        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var ended = false;
        void Done(bool result)
        {
            if (ended)
            {
                SDK.LogError("[HRLSDK][AdManager] The provider ended the same " + kind.LogName + " show twice; ignored.");
                return;
            }
            ended = true;
            if (isInterstitial) SDK.Log("[HRLSDK][AdManager] Show Interstitial is done. Calls back.");
            EndFullScreenAd();
            try
            {
                // The rules' bookkeeping (registered counters included) must not keep the caller's flow from going on.
                try
                {
                    if (isInterstitial) adsConfigManager?.InterstitialShown(info.AdUnit);
                    else adsConfigManager?.RewardedVideoShown(info.AdUnit);
                }
                catch (Exception e)
                {
                    Platform.Log.Exception(e, "[HRLSDK][AdManager] Counting the ended " + kind.LogName + " show failed");
                }
                completed?.Invoke(result);
            }
            finally
            {
                source.TrySetResult(result);
            }
        }

        try
        {
            kind.Show(provider, Done);
        }
        catch (Exception e)
        {
            // A provider that throws instead of calling back must not leave the caller waiting or the screen blocked.
            Platform.Log.Exception(e, "[HRLSDK][AdManager] The provider failed to show an ad");
            if (!ended) Done(isInterstitial);
        }
        return new AdShowResult(true, source.Task);
    }

    private static Dictionary<string, string?> ShowPayload(Dictionary<string, string?>? custom, int count, string placement, int funnelId)
    {
        var payload = custom is null ? new Dictionary<string, string?>(StringComparer.Ordinal) : new Dictionary<string, string?>(custom, StringComparer.Ordinal);
        payload["count"] = Int(count);
        payload["placement"] = placement;
        payload["funnel_id"] = Int(funnelId);
        return payload;
    }

    private static AdShowResult Fail(Action? completed)
    {
        completed?.Invoke();
        return new AdShowResult(false, Task.FromResult(false));
    }

    private static AdShowResult Fail(Action<bool>? completed)
    {
        completed?.Invoke(false);
        return new AdShowResult(false, Task.FromResult(false));
    }

    private void BeginFullScreenAd()
    {
        // A reset still pending from an earlier ad must not clear the flag of this one.
        if (adShowingResetRoutine is { IsDone: false } pending) pending.Owner.StopRoutine(pending);
        adShowingResetRoutine = null;
        AdShowingInProgress = true;
        AdBlocker?.Enable();
    }

    private void EndFullScreenAd()
    {
        adShowingResetRoutine = StartOnHost(AfterRealSeconds(AdShowingResetSeconds, () => AdShowingInProgress = false),
            () => AdShowingInProgress = false);
        AdBlocker?.Disable();
    }

    // ---- banner --------------------------------------------------------------------------------------------------

    public virtual void ShowBanner() => ShowBanner(BannerController?.BannerPosition ?? bannerPosition);

    /// <summary>Remembers the request; shows the banner at the banner controller's position when everything allows it.</summary>
    public void ShowBanner(BannerPosition position)
    {
        bannerShouldBeShown = true;
        bannerPosition = position;
        if (BannerController is { } controller) controller.BannerPosition = position;
        if (Initialized && AdsEnabled && adProvider is { BannerAdsAvailable: true } provider && BannerController is { BannerEnabled: true } banner)
            provider.ShowBanner(banner.BannerPosition);
    }

    public void HideBanner()
    {
        bannerShouldBeShown = false;
        if (Initialized && adProvider is { BannerAdsAvailable: true } provider) provider.HideBanner();
    }

    /// <summary>A banner was asked for and not hidden since.</summary>
    public bool BannerShouldBeShown => bannerShouldBeShown;

    public BannerType GetBannerType() => adProvider?.GetBannerType() ?? BannerType.Banner;

    // ---- rules, consent, debugger --------------------------------------------------------------------------------

    public void RegisterCustomCounter(string key, Func<int> accessFunc) => adsConfigManager?.RegisterCustomCounter(key, accessFunc);

    public void UnregisterCustomCounter(string key) => adsConfigManager?.UnregisterCustomCounter(key);

    public void RegisterCustomInterstitialRestriction(string analyticsKey, Func<string, bool> restrictionFunc) =>
        adsConfigManager?.RegisterInterstitialRestriction(analyticsKey, restrictionFunc);

    public void UnregisterCustomInterstitialRestriction(string analyticsKey) => adsConfigManager?.UnregisterInterstitialRestriction(analyticsKey);

    [Obsolete("Please use SDK.DataRegulations.GDPRConsentStatus")]
    public void SetGDPRConsentStatus(bool status)
    {
        if (DataRegulations() is { } regulations) regulations.GDPRConsentStatus = status;
    }

    public void ShowMediationDebugger() => adProvider?.ShowMediationDebugger();

    /// <summary>The advertiser-tracking step the providers wait for while they start; nothing to do on this platform.</summary>
    public Task SetFacebookATEFlag() => Task.CompletedTask;

    private static IDataRegulationsManager? DataRegulations() =>
        OptionalServices.Get(() => SDK.DataRegulations, "Consent is not passed to the ads.");

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
