/*
 * Runs the game's ad manager over simulated ad networks on a headless host, so ad tests can drive
 * frames and inspect the results. The AdsGameFixture constructor resets static state, creates the
 * host, fills the SDK's static slots, installs the simulated SDKs and builds the manager with its
 * listeners. Start comes last, because SDK.Init starts the manager held in SDK.Ads. Tests then
 * move time on with Seconds or UntilLoaded and read the recorded events, pushed screens and
 * showing changes. Dispose resets the shared statics, so tests using them must not run in
 * parallel.
 */
using Harborlin;
using Harborlin.Ads;
using Harborlin.Ads.Simulated;
using Harborlin.Analytics;
using Harborlin.UI;
using Platform;
using Platform.Audio;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;

namespace Tiles.Tests.AdsAnalytics;

/// <summary>Records every event the analytics facade dispatches.</summary>
public sealed class RecordingAnalytics : Harborlin.Analytics.Analytics
{
    public List<Event> Events { get; } = new();

    /// <summary>
    /// The recorder writes straight into Events. Property initialisers run before the base
    /// constructor, so the list exists even if the base class asks for its trackers during
    /// construction.
    /// </summary>
    protected override List<AnalyticsTracker> SetupTrackerList() => [new Recorder(Events)];

    /// <summary>
    /// The filter is lazy: a result kept in a variable is evaluated again when enumerated and
    /// includes events logged since. Use ToList for a snapshot.
    /// </summary>
    public IEnumerable<Event> Named(string name) => Events.Where(e => e.Name == name);

    private sealed class Recorder(List<Event> events) : AnalyticsTracker
    {
        public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null) => events.Add(analyticsEvent);
    }
}

/// <summary>The game's configuration as the ad manager reads it.</summary>
public sealed class AdsConfig : ITileGameConfig
{
    public bool DebugAds { get; set; }
    public bool BannersOnMetaScreens { get; set; }
    public bool ShouldIncreaseTileSizeSmallGrids => true;
    public Tutorial2Config Tutorial2Config { get; } = new();
    public bool EnablePlayEveryLevel => false;
    public int MinLevelNeeded => 30;
    public bool EnableDebugAds => DebugAds;
    /// <summary>
    /// Built anew on each read, so a changed BannersOnMetaScreens shows in the next read but not in
    /// an object fetched earlier.
    /// </summary>
    public TileAdConfig TileAdConfig => new() { EnableBannersMetaScreens = BannersOnMetaScreens };
}

/// <summary>A screen stack that makes the debug ad screen on its own object (or fails when told).</summary>
public sealed class ScreenStack : INavigationScreen
{
    public List<string> Pushed { get; } = new();
    public bool FailPush { get; set; }
    public bool FailClose { get; set; }
    public DebugAdScreen? Last { get; private set; }

    public TScreen Push<TScreen, TIntent>(TIntent? intent, bool animated = true) where TScreen : UIScreen<TIntent> where TIntent : class
    {
        // Throws before anything is recorded, so a failed push leaves Pushed and Last as they
        // were.
        if (FailPush) throw new InvalidOperationException("no template");
        var go = new GameObject(typeof(TScreen).Name, null, typeof(Platform.UI.RectTransform));
        // With FailClose the broken subclass is added whatever TScreen is, so the cast holds for
        // DebugAdScreen or its base types and throws for an unrelated screen.
        var screen = (TScreen)go.AddComponent(FailClose ? typeof(BrokenDebugAdScreen) : typeof(TScreen));
        screen.SetIntent(intent);
        // Records the requested type, not the created one: an animated push gives "DebugAdScreen
        // animated" even when FailClose swaps in the broken subclass.
        Pushed.Add(typeof(TScreen).Name + (animated ? " animated" : string.Empty));
        Last = screen as DebugAdScreen;
        return screen;
    }
}

public sealed class BrokenDebugAdScreen : DebugAdScreen
{
    public override void Close() => throw new InvalidOperationException("close failed");
}

/// <summary>
/// The game's ad manager started by the SDK on a headless engine, over the simulated first mediation SDK with a
/// quiet network, with the game pause and the mute following it.
/// </summary>
public sealed class AdsGameFixture : IDisposable
{
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;

    public AdsGameFixture(string remote = "{}", Action<SimulatedAdNetworkSettings>? network = null, bool start = true)
    {
        StaticState.ResetAll();
        Host = new TestHost();
        SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThread);
        // Must precede SDK.Init. The offline start test leaves this count unset and expects
        // FirstStartup to be true.
        PlayerPrefs.SetInt(SDKStats.AppStartCountPrefsKey, 1);
        var defaults = "{\"ads_mediation\":\"max\",\"ads_max_android_interstitial_id\":\"int-a\",\"ads_max_android_rewarded_video_id\":\"rv-a\"," +
            "\"ads_max_android_banner_id\":\"ban-a\",\"ads_amazon_android_sdk_key\":\"amz\",\"ads_rewarded_video_prefetch_delay\":0}";
        SDK.RemoteConfig = new RemoteConfig(() => defaults);
        // Remote values are applied before the manager exists. The default "{}" is matched as text
        // and skips the fetch altogether.
        if (remote != "{}") SDK.RemoteConfig.NewValuesFetched(Harborlin.JSON.Deserialize<Dictionary<string, object?>>(remote));
        Analytics = new RecordingAnalytics();
        SDK.Analytics = Analytics;
        SDK.AppsFlyer = new NoAttribution();
        // With these values the provider needs about 0.5 seconds to initialise and a load about 1
        // second, and loads do not fail unless a test changes the rates.
        Settings = new SimulatedAdNetworkSettings
        {
            LoadDelaySeconds = 1f, FillRate = 1f, FailureRate = 0f, InitDelaySeconds = 0.5f,
            InterstitialCloseDelaySeconds = 2f, RewardedDurationSeconds = 5f,
        };
        // Runs after the defaults are set, so a test's changes win, and before the network is
        // built from them.
        network?.Invoke(Settings);
        Network = new SimulatedAdNetwork("max", Settings, new SeededRandom(5));
        SimulatedMaxSdk.Use(new SimulatedMaxSdk(Network));
        SimulatedPrebidSdk.Use(new SimulatedPrebidSdk(new SeededRandom(3)));
        Manager = new TileGameAdManager();
        Manager.Inject(Screens);
        Manager.InjectConfig(Config);
        // Subscribed before Start, so changes raised during start-up are recorded too.
        Manager.IsShowingAdChanged += Showing.Add;
        SDK.Ads = Manager;
        Mixer = AudioMixer.CreateStandard();
        Mute = new SoundManagerPause(Manager, Mixer);
        PauseLink = new AdGamePause(Manager, Pause);
        if (start) Start();
    }

    public TestHost Host { get; }
    public RecordingAnalytics Analytics { get; }
    public SimulatedAdNetworkSettings Settings { get; }
    public SimulatedAdNetwork Network { get; }
    public TileGameAdManager Manager { get; }
    public AdsConfig Config { get; } = new();
    public ScreenStack Screens { get; } = new();
    public GamePause Pause { get; } = new();
    public AudioMixer Mixer { get; }
    public SoundManagerPause Mute { get; }
    public AdGamePause PauseLink { get; }
    public List<bool> Showing { get; } = new();

    /// <summary>
    /// Reads the mixer's override rather than the state of Mute, so a test sees the effect on the
    /// sound itself.
    /// </summary>
    public bool Muted => Mixer.IsOverridden(SoundManagerPause.MasterVolumeParameter);

    /// <summary>Starts the SDK (it starts the ad manager) and runs frames until the provider is initialised.</summary>
    public void Start(bool waitForInit = true)
    {
        // GetResult rethrows an exception from SDK.Init, so a broken start fails here and not in a
        // later wait.
        Host.Start(() =>
        {
            SDK.Init(null);
            return Task.CompletedTask;
        }).GetAwaiter().GetResult();
        if (waitForInit) Host.RunUntil(() => Manager.Initialized, TimeSpan.FromSeconds(30), "The ad manager's start");
    }

    public void Seconds(double seconds) => Host.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// The rewarded branch dereferences Provider, so call it once the manager has a provider.
    /// </summary>
    public void UntilLoaded(bool rewarded = false) =>
        Host.RunUntil(() => rewarded ? Manager.Provider!.RewardedVideoIsLoaded : Manager.HasCachedInterstitial, TimeSpan.FromSeconds(30));

    public void Dispose()
    {
        // The old context comes back before the host is disposed, so later continuations are not
        // posted to a finished engine.
        SynchronizationContext.SetSynchronizationContext(previousContext);
        Host.Dispose();
        StaticState.ResetAll();
    }

    private sealed class NoAttribution : IAppsFlyerManager
    {
        public void SendAdRevenue(decimal revenue) { }
    }
}
