/*
 * Builds a headless SDK for ad tests, together with an ad provider and an ad manager that tests
 * steer by hand. The constructor and Restart both end in the private Start, which fills the static
 * SDK members with new fakes and simulated networks. A test then hands its manager to the generic
 * Start, which makes it current, initialises it and by default runs frames until it is ready.
 * ScriptedProvider records what the manager asks of it and leaves the outcome of loads and shows
 * to the test, while TestAdManager selects that provider unless told otherwise. The SDK members
 * are static, so a newer fixture or a restart replaces what was installed before.
 */
using Harborlin.Ads;
using Harborlin.Ads.Simulated;
using Harborlin.Analytics;
using Harborlin.GameServer;
using Harborlin.Tests.GameServer;
using Harborlin.Tests.Sdk;
using Platform;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;

namespace Harborlin.Tests.Ads;

/// <summary>
/// The SDK as the ads see it, on a headless engine: the lifecycle component that hosts the ad routines, a recording
/// analytics facade, fakes of the game server, the attribution service and the consent service, the remote
/// configuration (built-in defaults plus what a test applies), and the simulated SDKs with their own networks.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    private readonly SdkFixture sdk;
    /// <summary>
    /// Captured by the initializer, before the constructor body installs the engine's context, so
    /// that Dispose can put the caller's own context back.
    /// </summary>
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;

    public AdsFixture(string remoteDefaults = "{}", bool firstStartup = false)
    {
        sdk = new SdkFixture(remoteDefaults, withHost: true);
        FirstStartup = firstStartup;
        Start();
    }

    /// <summary>
    /// Read only by the private Start, so a change takes effect at the next Restart; left true,
    /// each Restart wipes the start and session counters again.
    /// </summary>
    public bool FirstStartup { get; set; }

    public TestHost Host => sdk.Host!;

    public MemoryPreferenceStore Prefs => sdk.Prefs;

    public CapturingLogSink Log => Host.Log;

    /// <summary>
    /// This and the fakes and simulated SDKs below are filled by Start, which the constructor runs,
    /// hence the null-forgiving defaults. Restart builds new ones, so a reference taken earlier no
    /// longer sees what the SDK does, and recorded events, revenues and consent begin empty.
    /// </summary>
    public RecordingAnalytics Analytics { get; private set; } = null!;

    public RecordingAttribution Attribution { get; private set; } = null!;

    public FakeConsent Consent { get; private set; } = null!;

    public SimulatedMaxSdk Max { get; private set; } = null!;

    public SimulatedIronSourceSdk IronSource { get; private set; } = null!;

    public SimulatedPrebidSdk Prebid { get; private set; } = null!;

    public string AppVersion
    {
        get => sdk.AppVersion;
        set => sdk.AppVersion = value;
    }

    /// <summary>A quiet, always-filling network with short delays: tests script what they need.</summary>
    public static SimulatedAdNetworkSettings QuietNetwork() => new()
    {
        LoadDelaySeconds = 1f,
        FillRate = 1f,
        FailureRate = 0f,
        DisplayFailureRate = 0f,
        InitDelaySeconds = 0.5f,
        InterstitialCloseDelaySeconds = 2f,
        RewardedDurationSeconds = 5f,
    };

    /// <summary>A new process on the same preferences and data folder.</summary>
    public void Restart()
    {
        sdk.Restart();
        Start();
    }

    private void Start()
    {
        // The test body is the game's main thread: awaits in ad code resume at the engine's next drain.
        SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThread);
        // Raises a missing or zero count to 1 and keeps a higher one: a stored 4 stays 4, so a
        // restart does not lose earlier starts.
        if (!FirstStartup) PlayerPrefs.SetInt(SDKStats.AppStartCountPrefsKey, Math.Max(1, PlayerPrefs.GetInt(SDKStats.AppStartCountPrefsKey, 1)));
        else
        {
            // A fresh install: no start counted and no analytics session yet (else the count starts from the sessions).
            PlayerPrefs.DeleteKey(SDKStats.AppStartCountPrefsKey);
            PlayerPrefs.DeleteKey(AnalyticsSessionHelper.SessionNumberPrefsKey);
        }
        // Has to follow the choice above, so that the migration and the statistics start from the
        // intended preferences.
        AnalyticsSessionHelper.MigratePlayerPrefs();
        SDK.Stats.Init();
        SDK.Settings.DebugLogsEnabled = true;
        var host = new GameObject(SDK.HostObjectName);
        GameObject.DontDestroyOnLoad(host);
        SDKCore.HostObject = host;
        SDKCore.LifecycleHelper = host.AddComponent<AppLifecycleHelper>();
        Analytics = new RecordingAnalytics();
        Analytics.Init();
        SDK.Analytics = Analytics;
        SDK.GameServer = new FakeGameServer();
        SDK.AppsFlyer = Attribution = new RecordingAttribution();
        SDK.DataRegulations = Consent = new FakeConsent();
        // Fixed, separate seeds keep the random draws repeatable, and draws made for one simulated
        // SDK do not shift those of another.
        Max = new SimulatedMaxSdk(new SimulatedAdNetwork("max", QuietNetwork(), new SeededRandom(1)));
        IronSource = new SimulatedIronSourceSdk(new SimulatedAdNetwork("ironsource", QuietNetwork(), new SeededRandom(2)));
        Prebid = new SimulatedPrebidSdk(new SeededRandom(3)) { SuccessRate = 1f };
        SimulatedMaxSdk.Use(Max);
        SimulatedIronSourceSdk.Use(IronSource);
        SimulatedPrebidSdk.Use(Prebid);
    }

    /// <summary>Applies server settings as an init call would.</summary>
    public void ApplyRemote(string json) =>
        SDK.RemoteConfig.NewValuesFetched(Harborlin.JSON.Deserialize<Dictionary<string, object?>>(json));

    /// <summary>Makes <paramref name="manager"/> the SDK's ad manager, starts it and runs frames until its provider is initialised.</summary>
    public T Start<T>(T manager, bool waitForInit = true) where T : AdManager
    {
        // Published before Init, so code that runs during the start can already reach the manager
        // through the SDK. With waitForInit false the method returns right after Init, which lets
        // a test look at the state before the provider is ready.
        SDK.Ads = manager;
        OnMain(manager.Init);
        if (waitForInit) Host.RunUntil(() => manager.Initialized, TimeSpan.FromSeconds(30), "The ad manager's start");
        return manager;
    }

    /// <summary>Runs <paramref name="action"/> on the engine's main thread now, as game code would (awaits in it resume there).</summary>
    public void OnMain(Action action) => Host.Start(() =>
    {
        // The completed task makes the wait cover only the synchronous part of the action;
        // anything it awaits goes on when later frames run.
        action();
        return Task.CompletedTask;
    }).GetAwaiter().GetResult();

    public void Seconds(double seconds) => Host.Advance(TimeSpan.FromSeconds(seconds));

    public IEnumerable<Event> Events(string name) => Analytics.Named(name);

    /// <summary>
    /// A filter replaces the default "Ad_" prefix test instead of narrowing it, so a filter that
    /// returns true lists all events. A null name counts as empty and fails the default test.
    /// </summary>
    public List<string> EventNames(Func<string, bool>? filter = null) =>
        Analytics.Tracker.Events.Select(e => e.Name ?? string.Empty).Where(n => filter?.Invoke(n) ?? n.StartsWith("Ad_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// A null payload ends in this exception too; the message lists all logged names, not just
    /// those with the "Ad_" prefix.
    /// </summary>
    public Dictionary<string, string?> Last(string name) =>
        Events(name).LastOrDefault().PayloadString ?? throw new InvalidOperationException($"No event \"{name}\" was logged; logged: " + string.Join(", ", EventNames(_ => true)));

    public void Dispose()
    {
        // The context is set per thread, so Dispose belongs on the thread that built the fixture.
        // It goes back first, so this thread no longer points at the engine when the SDK is
        // disposed.
        SynchronizationContext.SetSynchronizationContext(previousContext);
        sdk.Dispose();
    }

    public sealed class FakeGameServer : IGameServer
    {
        public void Init(GameServerConfig? config) { }
        public string ExternalId => "external-7";
    }

    public sealed class RecordingAttribution : IAppsFlyerManager
    {
        public List<decimal> Revenues { get; } = new();
        public void SendAdRevenue(decimal revenue) => Revenues.Add(revenue);
    }

    public sealed class FakeConsent : IDataRegulationsManager
    {
        /// <summary>
        /// Null means no answer yet: GDPRConsentStatus then reads false, just as after a refusal,
        /// and only HasGDPRConsentStatus tells the two apart.
        /// </summary>
        private bool? status;
        public bool HasGDPRConsentStatus => status.HasValue;

        public bool GDPRConsentStatus
        {
            get => status ?? false;
            set
            {
                // Stored before the event, so handlers read the new value; assigning the same
                // value again raises the event again.
                status = value;
                GDPRConsentStatusChanged?.Invoke(value);
            }
        }

        public event Action<bool>? GDPRConsentStatusChanged;
    }
}

/// <summary>A provider the test drives by hand: it records the manager's calls and raises the callbacks when told.</summary>
public sealed class ScriptedProvider : AdProvider
{
    public bool IsInitialized { get; set; } = true;
    /// <summary>
    /// Availability is set by the test alone and is independent of the loaded flags:
    /// FailInterstitial leaves this true unless the test changes it.
    /// </summary>
    public bool InterstitialAvailable { get; set; } = true;
    public bool RewardedAvailable { get; set; } = true;
    public bool BannerAvailable { get; set; } = true;
    public string InterstitialUnit { get; set; } = "int-unit";
    public string RewardedUnit { get; set; } = "rv-unit";
    public AdInfo Interstitial { get; set; } = new() { AdUnit = "int-unit", NetworkName = "NetA", CreativeId = "cr-1", Revenue = 0.0125 };
    public AdInfo Rewarded { get; set; } = new() { AdUnit = "rv-unit", NetworkName = "NetB", CreativeId = "cr-2", Revenue = 0.03 };
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Holds the latest show's callback and is not cleared once invoked, so playing twice after one
    /// show calls it twice.
    /// </summary>
    public Action? PendingInterstitial { get; private set; }
    public Action<bool>? PendingRewarded { get; private set; }
    /// <summary>
    /// Lets a test answer inside the show call itself. The pending callback stays set as well, so a
    /// later Play call would invoke it a second time.
    /// </summary>
    public Action<Action>? OnShowInterstitial { get; set; }
    public Action<Action<bool>>? OnShowRewarded { get; set; }
    public bool ExpireOnCheck { get; set; }
    public bool? Consent { get; private set; }

    public override bool Initialized => IsInitialized;
    public override string Name => "scripted";
    public override string LogPrefix => "[Scripted]";
    public override bool InterstitialAdsAvailable => InterstitialAvailable;
    public override bool RewardedVideoAdsAvailable => RewardedAvailable;
    public override bool BannerAdsAvailable => BannerAvailable;
    public override string InterstitialAdUnit => InterstitialUnit;
    public override string RewardedVideoAdUnit => RewardedUnit;
    public override AdInfo InterstitialAdInfo => Interstitial;
    public override AdInfo RewardedVideoAdInfo => Rewarded;

    public override void RequestInterstitialAd()
    {
        // Only marks the ad as loading; it stays so until the test calls LoadInterstitial or
        // FailInterstitial.
        Calls.Add("RequestInterstitial");
        InterstitialAdIsLoading = true;
    }

    public override void RequestRewardedVideo()
    {
        Calls.Add("RequestRewarded");
        RewardedVideoIsLoading = true;
    }

    public void LoadInterstitial()
    {
        InterstitialAdIsLoading = false;
        InterstitialAdIsLoaded = true;
        InterstitialAdLoaded?.Invoke();
    }

    public void FailInterstitial(string message = "code: 204")
    {
        // Flags change before the callback: a handler that requests again at once sets loading to
        // true, and clearing it afterwards would lose that.
        InterstitialAdIsLoading = false;
        InterstitialAdIsLoaded = false;
        InterstitialAdFailedToLoad?.Invoke(message);
    }

    public void LoadRewarded()
    {
        RewardedVideoIsLoading = false;
        RewardedVideoIsLoaded = true;
        RewardedAdLoaded?.Invoke();
    }

    public void FailRewarded(string message = "code: 204")
    {
        RewardedVideoIsLoading = false;
        RewardedVideoIsLoaded = false;
        RewardedAdFailedToLoad?.Invoke(message);
    }

    public override void ShowInterstitialAd(Action callback)
    {
        Calls.Add("ShowInterstitial");
        // Showing uses up the loaded ad. The hook runs last, so it sees the flag cleared and the
        // pending callback in place.
        InterstitialAdIsLoaded = false;
        PendingInterstitial = callback;
        OnShowInterstitial?.Invoke(callback);
    }

    public override void ShowRewardedVideo(Action<bool> callback)
    {
        Calls.Add("ShowRewarded");
        RewardedVideoIsLoaded = false;
        PendingRewarded = callback;
        OnShowRewarded?.Invoke(callback);
    }

    /// <summary>The ad on screen, clicked, then closed: the callbacks in the order a network gives them.</summary>
    public void PlayInterstitial(bool click = false)
    {
        InterstitialAdShown?.Invoke();
        if (click) InterstitialAdClicked?.Invoke();
        InterstitialAdHidden?.Invoke();
        PendingInterstitial?.Invoke();
    }

    public void PlayRewarded(bool reward)
    {
        // The ad is reported hidden before the show callback receives the reward result, which is
        // the only place the reward value appears.
        RewardedAdShown?.Invoke();
        RewardedAdHidden?.Invoke();
        PendingRewarded?.Invoke(reward);
    }

    public void FailToDisplayInterstitial(string message = "code: -5602")
    {
        // Raises neither shown nor hidden, yet still completes the show callback so the caller is
        // not left waiting.
        InterstitialAdFailedToDisplay?.Invoke(message);
        PendingInterstitial?.Invoke();
    }

    public override void CheckIfInterstitialAdExpired()
    {
        Calls.Add("CheckInterstitialExpiry");
        // Unloads before raising the event, so a second check does nothing until another ad is
        // loaded.
        if (!ExpireOnCheck || !InterstitialAdIsLoaded) return;
        InterstitialAdIsLoaded = false;
        InterstitialAdExpired?.Invoke();
    }

    /// <summary>
    /// Only recorded: ExpireOnCheck has no effect on rewarded videos.
    /// </summary>
    public override void CheckIfRewardedVideoExpired() => Calls.Add("CheckRewardedExpiry");

    public override void ShowBanner(BannerPosition position) => Calls.Add("ShowBanner(" + position + ")");

    public override void HideBanner() => Calls.Add("HideBanner");

    public override void SetGDPRConsentStatus(bool status) => Consent = status;

    public void RaiseBannerLoaded() => BannerAdLoaded?.Invoke();
}

/// <summary>An ad manager that also offers the scripted provider under "scripted" and can be told to use it.</summary>
public class TestAdManager : AdManager
{
    public TestAdManager(ScriptedProvider? provider = null) => Scripted = provider ?? new ScriptedProvider();

    public ScriptedProvider Scripted { get; }

    public bool UseScripted { get; set; } = true;

    protected override void RegisterAdProviders()
    {
        base.RegisterAdProviders();
        // The factory returns the same instance each time, so the provider the manager uses is the
        // one the test holds in Scripted.
        RegisterAdProvider("scripted", () => Scripted);
    }

    /// <summary>
    /// The flag is read at the moment of selection; switched off, the base class's own choice
    /// applies.
    /// </summary>
    protected override AdProvider SelectAdProvider() => UseScripted ? Scripted : base.SelectAdProvider();

    public IInterstitialController? Controller
    {
        get => InterstitialController;
        set => InterstitialController = value;
    }

    public IBannerController? Banner => BannerController;

    public float RetryDelayFor(int failureNumber) => RetryDelay(failureNumber);
}
