using System.Globalization;
using Platform;
using Platform.Native;
using Platform.UI;

namespace Harborlin.Ads.Simulated;

/// <summary>Runs an action on the next frame (the simulated SDKs never answer inside the caller's own call).</summary>
internal static class NextFrame
{
    public static void Run(Action action, string what) => RunLater(action).Forget(what);

    private static async Task RunLater(Action action)
    {
        await Wait.NextFrame();
        action();
    }
}

/// <summary>
/// The desktop stand-in of the first mediation SDK: ads are loaded and shown per ad unit, the impression arrives as
/// a revenue-paid callback, ad information is asked for by unit, banners are created, shown, hidden and destroyed by
/// unit, and each unit takes local extra parameters (the pre-bid answers). Everything is served by a
/// <see cref="SimulatedAdNetwork"/>.
/// </summary>
public sealed class SimulatedMaxSdk
{
    private static SimulatedMaxSdk? instance;

    // Room made at the start for the few units a game uses, so the first ad of a unit grows no table mid-play.
    private readonly Dictionary<string, SimulatedAd> readyInterstitials = new(UnitRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAd> readyRewarded = new(UnitRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAd> adInfo = new(UnitRoom * 2, StringComparer.Ordinal);
    private const int UnitRoom = 3;
    private readonly Dictionary<string, SimulatedBanner> banners = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Unit, string Key), object?> extraParameters = new();
    private bool initializing;

    static SimulatedMaxSdk() => StaticState.Register(() => instance = null);

    public SimulatedMaxSdk(SimulatedAdNetwork? network = null)
    {
        Network = network ?? new SimulatedAdNetwork("max");
        interstitialLoaded = OnInterstitialLoaded;
        interstitialFailed = (unit, code) => InterstitialLoadFailed?.Invoke(unit, code);
        rewardedLoaded = OnRewardedLoaded;
        rewardedFailed = (unit, code) => RewardedLoadFailed?.Invoke(unit, code);
    }

    /// <summary>The process's stand-in (tests install their own with <see cref="Use"/>).</summary>
    public static SimulatedMaxSdk Instance => instance ??= new SimulatedMaxSdk();

    public static void Use(SimulatedMaxSdk? sdk) => instance = sdk;

    public SimulatedAdNetwork Network { get; }

    public string? SdkKey { get; set; }
    public bool VerboseLogging { get; set; }
    public bool Muted { get; set; }
    public string? UserId { get; set; }
    public bool? HasUserConsent { get; set; }
    public bool IsInitialized { get; private set; }
    public int MediationDebuggerShown { get; private set; }

    /// <summary>The tablet test: the device profile in use, unless a test decides.</summary>
    public Func<bool> IsTablet { get; set; } = () => (UiRuntime.Current?.Profile ?? DeviceProfile.Default).Kind == DeviceKind.Tablet;

    public event Action? SdkInitialized;

    public event Action<string, SimulatedAd>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string, SimulatedAd>? InterstitialRevenuePaid;
    public event Action<string, SimulatedAd>? InterstitialClicked;
    public event Action<string, SimulatedAd>? InterstitialHidden;

    public event Action<string, SimulatedAd>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string, int>? RewardedDisplayFailed;
    public event Action<string, SimulatedAd>? RewardedRevenuePaid;
    public event Action<string, SimulatedAd>? RewardedClicked;
    public event Action<string, SimulatedAd>? RewardedRewardReceived;
    public event Action<string, SimulatedAd>? RewardedHidden;

    public event Action<string, SimulatedAd>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string, SimulatedAd>? BannerClicked;

    /// <summary>Initialises after the network's init delay; a missing key is reported but not fatal on the desktop.</summary>
    public void InitializeSdk()
    {
        if (initializing || IsInitialized) return;
        initializing = true;
        if (string.IsNullOrEmpty(SdkKey)) Platform.Log.Warning("[HRLSDK][Ads] The simulated mediation SDK was started without an SDK key.");
        Initialize().Forget("[HRLSDK][Ads] simulated SDK start");
    }

    private async Task Initialize()
    {
        await Wait.RealSeconds(Network.Settings.InitDelaySeconds);
        IsInitialized = true;
        SdkInitialized?.Invoke();
    }

    public SimulatedAd? GetAdInfo(string adUnit) => adInfo.GetValueOrDefault(adUnit);

    public void SetLocalExtraParameter(string adUnit, string key, object? value) => extraParameters[(adUnit, key)] = value;

    public object? GetLocalExtraParameter(string adUnit, string key) => extraParameters.GetValueOrDefault((adUnit, key));

    public void ShowMediationDebugger()
    {
        MediationDebuggerShown++;
        Platform.Log.Info("[HRLSDK][Ads] Simulated mediation debugger: network \"" + Network.Name + "\", initialised " + IsInitialized);
    }

    // ---- interstitials ---------------------------------------------------------------------------------------------

    // The answer callbacks of every unit, made with the SDK: the network hands each its load's unit (a filled ad carries it).
    private readonly Action<SimulatedAd> interstitialLoaded;
    private readonly Action<string, int> interstitialFailed;
    private readonly Action<SimulatedAd> rewardedLoaded;
    private readonly Action<string, int> rewardedFailed;

    private void OnInterstitialLoaded(SimulatedAd ad)
    {
        readyInterstitials[ad.AdUnit] = ad;
        adInfo[ad.AdUnit] = ad;
        InterstitialLoaded?.Invoke(ad.AdUnit, ad);
    }

    private void OnRewardedLoaded(SimulatedAd ad)
    {
        readyRewarded[ad.AdUnit] = ad;
        adInfo[ad.AdUnit] = ad;
        RewardedLoaded?.Invoke(ad.AdUnit, ad);
    }

    public void LoadInterstitial(string adUnit) => Network.Load(SimulatedAdKind.Interstitial, adUnit, interstitialLoaded, interstitialFailed);

    public bool IsInterstitialReady(string adUnit) => readyInterstitials.TryGetValue(adUnit, out var ad) && !ad.IsExpired;

    public void ShowInterstitial(string adUnit)
    {
        if (!readyInterstitials.Remove(adUnit, out var ad))
        {
            NextFrame.Run(() => InterstitialDisplayFailed?.Invoke(adUnit, SimulatedErrorCodes.NotReady), "[HRLSDK][Ads] simulated show");
            return;
        }
        var show = Network.Show(ad);
        show.Displayed += () => InterstitialRevenuePaid?.Invoke(adUnit, ad);
        show.DisplayFailed += code => InterstitialDisplayFailed?.Invoke(adUnit, code);
        show.Clicked += () => InterstitialClicked?.Invoke(adUnit, ad);
        show.Closed += () => InterstitialHidden?.Invoke(adUnit, ad);
    }

    // ---- rewarded videos ------------------------------------------------------------------------------------------

    public void LoadRewarded(string adUnit) => Network.Load(SimulatedAdKind.Rewarded, adUnit, rewardedLoaded, rewardedFailed);

    public bool IsRewardedReady(string adUnit) => readyRewarded.TryGetValue(adUnit, out var ad) && !ad.IsExpired;

    public void ShowRewarded(string adUnit)
    {
        if (!readyRewarded.Remove(adUnit, out var ad))
        {
            NextFrame.Run(() => RewardedDisplayFailed?.Invoke(adUnit, SimulatedErrorCodes.NotReady), "[HRLSDK][Ads] simulated show");
            return;
        }
        var show = Network.Show(ad);
        show.Displayed += () => RewardedRevenuePaid?.Invoke(adUnit, ad);
        show.DisplayFailed += code => RewardedDisplayFailed?.Invoke(adUnit, code);
        show.Clicked += () => RewardedClicked?.Invoke(adUnit, ad);
        show.Rewarded += () => RewardedRewardReceived?.Invoke(adUnit, ad);
        show.Closed += () => RewardedHidden?.Invoke(adUnit, ad);
    }

    // ---- banners --------------------------------------------------------------------------------------------------

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        DestroyBanner(adUnit);
        var banner = Network.CreateBanner(adUnit, position);
        banner.Loaded += ad =>
        {
            adInfo[adUnit] = ad;
            BannerLoaded?.Invoke(adUnit, ad);
        };
        banner.LoadFailed += code =>
        {
            BannerLoadFailed?.Invoke(adUnit, code);
            // The mediation SDK keeps trying for a banner it was asked for; its app only hears of each failure.
            banner.RetryAfter(Network.Settings.BannerRetrySeconds).Forget("[HRLSDK][Ads] simulated banner retry");
        };
        banner.Clicked += ad => BannerClicked?.Invoke(adUnit, ad);
        banners[adUnit] = banner;
    }

    public void ShowBanner(string adUnit)
    {
        if (banners.TryGetValue(adUnit, out var banner)) banner.Visible = true;
    }

    public void HideBanner(string adUnit)
    {
        if (banners.TryGetValue(adUnit, out var banner)) banner.Visible = false;
    }

    public void DestroyBanner(string adUnit)
    {
        if (banners.Remove(adUnit, out var banner)) banner.Destroy();
    }

    /// <summary>The banner of a unit, for tests.</summary>
    public SimulatedBanner? Banner(string adUnit) => banners.GetValueOrDefault(adUnit);
}

/// <summary>
/// The desktop stand-in of the second mediation SDK: one interstitial and one rewarded slot, ad information carried
/// by every callback, a banner loaded at a position and displayed, hidden or destroyed, segments, metadata and
/// network data from the pre-bid SDK, and the app's pause passed on. Served by a <see cref="SimulatedAdNetwork"/>.
/// </summary>
public sealed class SimulatedIronSourceSdk
{
    public const string InterstitialInstance = "is_interstitial_adunit";
    public const string RewardedInstance = "is_rewarded_video_adunit";
    public const string BannerInstance = "is_banner_adunit";

    private static SimulatedIronSourceSdk? instance;

    private SimulatedAd? readyInterstitial;
    private SimulatedAd? readyRewarded;
    private SimulatedBanner? banner;
    private bool initializing;

    static SimulatedIronSourceSdk() => StaticState.Register(() => instance = null);

    public SimulatedIronSourceSdk(SimulatedAdNetwork? network = null) => Network = network ?? new SimulatedAdNetwork("ironsource");

    public static SimulatedIronSourceSdk Instance => instance ??= new SimulatedIronSourceSdk();

    public static void Use(SimulatedIronSourceSdk? sdk) => instance = sdk;

    public SimulatedAdNetwork Network { get; }

    public string? AppKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool? Consent { get; set; }
    public string? UserId { get; set; }
    public IReadOnlyDictionary<string, string>? Segment { get; set; }
    public Dictionary<string, string> MetaData { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> NetworkData { get; } = new(StringComparer.Ordinal);
    public bool PauseGameOnAdShow { get; set; }
    public bool TrackNetworkState { get; set; }
    public bool ManualLoadRewardedVideo { get; set; }
    public bool IntegrationValidated { get; private set; }
    public bool AdaptersDebug { get; set; }
    public List<bool> PauseCalls { get; } = new();

    public event Action? InitializationCompleted;

    public event Action<SimulatedAd>? InterstitialReady;
    public event Action<int>? InterstitialLoadFailed;
    public event Action<SimulatedAd>? InterstitialShowSucceeded;
    public event Action<int, SimulatedAd?>? InterstitialShowFailed;
    public event Action<SimulatedAd>? InterstitialClicked;
    public event Action<SimulatedAd>? InterstitialClosed;

    public event Action<SimulatedAd>? RewardedReady;
    public event Action<int>? RewardedLoadFailed;
    public event Action<SimulatedAd>? RewardedOpened;
    public event Action<int, SimulatedAd?>? RewardedShowFailed;
    public event Action<SimulatedAd>? RewardedClicked;
    public event Action<SimulatedAd>? RewardedRewarded;
    public event Action<SimulatedAd>? RewardedClosed;

    public event Action<SimulatedAd>? BannerLoaded;
    public event Action<int>? BannerLoadFailed;
    public event Action<SimulatedAd>? BannerClicked;

    public void Init(string? appKey)
    {
        if (initializing || IsInitialized) return;
        initializing = true;
        AppKey = appKey;
        if (string.IsNullOrEmpty(appKey)) Platform.Log.Warning("[HRLSDK][Ads] The simulated mediation SDK was started without an app key.");
        Start().Forget("[HRLSDK][Ads] simulated SDK start");
    }

    private async Task Start()
    {
        await Wait.RealSeconds(Network.Settings.InitDelaySeconds);
        IsInitialized = true;
        InitializationCompleted?.Invoke();
    }

    public void ValidateIntegration() => IntegrationValidated = true;

    public void OnApplicationPause(bool paused) => PauseCalls.Add(paused);

    public void SetNetworkData(string networkKey, string data) => NetworkData[networkKey] = data;

    public void LoadInterstitial() => Network.Load(SimulatedAdKind.Interstitial, InterstitialInstance,
        interstitialLoaded ??= ad =>
        {
            readyInterstitial = ad;
            InterstitialReady?.Invoke(ad);
        }, interstitialFailed ??= code => InterstitialLoadFailed?.Invoke(code));

    // The answer callbacks, made at the first load.
    private Action<SimulatedAd>? interstitialLoaded, rewardedLoaded;
    private Action<int>? interstitialFailed, rewardedFailed;

    public bool IsInterstitialReady() => readyInterstitial is { IsExpired: false };

    public void ShowInterstitial()
    {
        var ad = readyInterstitial;
        readyInterstitial = null;
        if (ad is null)
        {
            NextFrame.Run(() => InterstitialShowFailed?.Invoke(SimulatedErrorCodes.NotReady, null), "[HRLSDK][Ads] simulated show");
            return;
        }
        var show = Network.Show(ad);
        show.Displayed += () => InterstitialShowSucceeded?.Invoke(ad);
        show.DisplayFailed += code => InterstitialShowFailed?.Invoke(code, ad);
        show.Clicked += () => InterstitialClicked?.Invoke(ad);
        show.Closed += () => InterstitialClosed?.Invoke(ad);
    }

    public void LoadRewardedVideo() => Network.Load(SimulatedAdKind.Rewarded, RewardedInstance,
        rewardedLoaded ??= ad =>
        {
            readyRewarded = ad;
            RewardedReady?.Invoke(ad);
        }, rewardedFailed ??= code => RewardedLoadFailed?.Invoke(code));

    public bool IsRewardedVideoAvailable() => readyRewarded is { IsExpired: false };

    public void ShowRewardedVideo()
    {
        var ad = readyRewarded;
        readyRewarded = null;
        if (ad is null)
        {
            NextFrame.Run(() => RewardedShowFailed?.Invoke(SimulatedErrorCodes.NotReady, null), "[HRLSDK][Ads] simulated show");
            return;
        }
        var show = Network.Show(ad);
        show.Displayed += () => RewardedOpened?.Invoke(ad);
        show.DisplayFailed += code => RewardedShowFailed?.Invoke(code, ad);
        show.Clicked += () => RewardedClicked?.Invoke(ad);
        show.Rewarded += () => RewardedRewarded?.Invoke(ad);
        show.Closed += () => RewardedClosed?.Invoke(ad);
    }

    /// <summary>Loads an adaptive banner at the position (replacing an existing one); it is displayed once <see cref="DisplayBanner"/> is called.</summary>
    public void LoadBanner(BannerPosition position)
    {
        DestroyBanner();
        var created = Network.CreateBanner(BannerInstance, position);
        created.Loaded += ad => BannerLoaded?.Invoke(ad);
        created.LoadFailed += code => BannerLoadFailed?.Invoke(code);
        created.Clicked += ad => BannerClicked?.Invoke(ad);
        banner = created;
    }

    public void DisplayBanner()
    {
        if (banner is not null) banner.Visible = true;
    }

    public void HideBanner()
    {
        if (banner is not null) banner.Visible = false;
    }

    public void DestroyBanner()
    {
        banner?.Destroy();
        banner = null;
    }

    public SimulatedBanner? Banner => banner;
}

/// <summary>A pre-bid answer: the bid for one slot, as the mediation SDKs take it.</summary>
public sealed record SimulatedBid(string SlotId, double Price)
{
    /// <summary>The bid response handed to the first mediation SDK as a local extra parameter.</summary>
    public string Response => string.Create(CultureInfo.InvariantCulture, $"bid:{SlotId}:{Price:0.######}");

    /// <summary>The network data the second mediation SDK takes for its interstitials or banners.</summary>
    public string NetworkDataFor(string adFormat) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"{adFormat}\":{{\"slot\":\"{SlotId}\",\"price\":{Price:0.######}}}}}");
}

/// <summary>A running pre-bid request (a banner request refreshes until it is stopped).</summary>
public sealed class SimulatedBidRequest
{
    public bool Stopped { get; private set; }

    public void Stop() => Stopped = true;
}

/// <summary>
/// The desktop stand-in of the pre-bid SDK that bids for interstitial and banner slots before the mediation SDK
/// loads them. Bids answer after a short delay; scripted answers come first, then the success rate decides.
/// </summary>
public sealed class SimulatedPrebidSdk
{
    /// <summary>The key the pre-bid network data is handed to the mediation SDK under.</summary>
    public const string NetworkKey = "prebid";

    private static SimulatedPrebidSdk? instance;
    private readonly Queue<bool> scripted = new();
    private readonly IRandom random;

    static SimulatedPrebidSdk() => StaticState.Register(() => instance = null);

    public SimulatedPrebidSdk(IRandom? random = null) => this.random = random ?? new SeededRandom();

    public static SimulatedPrebidSdk Instance => instance ??= new SimulatedPrebidSdk();

    public static void Use(SimulatedPrebidSdk? sdk) => instance = sdk;

    public string? AppKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool LoggingEnabled { get; set; }
    public bool TestMode { get; set; }
    public string? Mediation { get; set; }
    public float SuccessRate { get; set; } = 0.8f;
    public float AnswerDelaySeconds { get; set; } = 0.3f;

    /// <summary>Every bid request: the kind ("interstitial" or "banner"), the slot and the size.</summary>
    public List<(string Kind, string? Slot, int Width, int Height)> Requests { get; } = new();

    public void Initialize(string appKey)
    {
        AppKey = appKey;
        IsInitialized = true;
    }

    public void Script(params bool[] outcomes)
    {
        foreach (var outcome in outcomes) scripted.Enqueue(outcome);
    }

    public SimulatedBidRequest RequestInterstitial(string? slotId, Action<SimulatedBid> success, Action<string> failure) =>
        Request("interstitial", slotId, 0, 0, success, failure);

    public SimulatedBidRequest RequestBanner(string? slotId, int width, int height, Action<SimulatedBid> success, Action<string> failure) =>
        Request("banner", slotId, width, height, success, failure);

    private SimulatedBidRequest Request(string kind, string? slotId, int width, int height, Action<SimulatedBid> success, Action<string> failure)
    {
        Requests.Add((kind, slotId, width, height));
        var request = new SimulatedBidRequest();
        var wins = scripted.Count > 0 ? scripted.Dequeue() : random.NextDouble() < SuccessRate;
        var price = Math.Round(0.5 + random.NextDouble() * 4.5, 2);
        Answer(request, () =>
        {
            if (string.IsNullOrEmpty(slotId)) failure("no slot");
            else if (wins) success(new SimulatedBid(slotId, price));
            else failure("no bid");
        }).Forget("[HRLSDK][Ads] simulated bid");
        return request;
    }

    private async Task Answer(SimulatedBidRequest request, Action answer)
    {
        await Wait.RealSeconds(AnswerDelaySeconds);
        if (!request.Stopped) answer();
    }
}
