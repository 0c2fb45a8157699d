/*
 * Simulates a mediation SDK on the desktop by turning answers from a SimulatedAdNetwork into
 * events. A filled load parks its ad in the interstitial or rewarded slot, and the matching show
 * empties that slot and relays the show's events with the same ad. One banner at a time is kept
 * apart from those slots. Init only delays and then reports readiness: loads and shows do not
 * check it, so the order is the caller's to keep. Consent, segment, metadata and the flags are
 * stored for callers to read and change nothing here.
 */
using Platform;

namespace Harborlin.Ads.Simulated;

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

    /// <summary>
    /// Registers a reset once per process, so state held by one instance does not outlive a
    /// static-state reset; the next read of Instance builds a fresh one.
    /// </summary>
    static SimulatedIronSourceSdk() => StaticState.Register(() => instance = null);

    public SimulatedIronSourceSdk(SimulatedAdNetwork? network = null) => Network = network ?? new SimulatedAdNetwork("ironsource");

    public static SimulatedIronSourceSdk Instance => instance ??= new SimulatedIronSourceSdk();

    /// <summary>
    /// Passing null drops the current instance, and the next read of Instance creates a default
    /// one.
    /// </summary>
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
    /// <summary>
    /// The ad is null when the show was asked for with an empty slot; otherwise it is the ad that
    /// failed to display.
    /// </summary>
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
        // The first call wins: initializing is never cleared, so a later call, even with another
        // key, leaves AppKey as it was and raises no second event.
        if (initializing || IsInitialized) return;
        initializing = true;
        AppKey = appKey;
        if (string.IsNullOrEmpty(appKey)) Platform.Log.Warning("[HRLSDK][Ads] The simulated mediation SDK was started without an app key.");
        Start().Forget("[HRLSDK][Ads] simulated SDK start");
    }

    private async Task Start()
    {
        await Wait.RealSeconds(Network.Settings.InitDelaySeconds);
        // Set before the event, so a handler that reads IsInitialized already sees true.
        IsInitialized = true;
        InitializationCompleted?.Invoke();
    }

    public void ValidateIntegration() => IntegrationValidated = true;

    public void OnApplicationPause(bool paused) => PauseCalls.Add(paused);

    public void SetNetworkData(string networkKey, string data) => NetworkData[networkKey] = data;

    /// <summary>
    /// Each fill overwrites the held ad, while a failed load leaves it in place. The cached
    /// delegates read the event when they run, so handlers subscribed after the first load are
    /// reached too.
    /// </summary>
    public void LoadInterstitial() => Network.Load(SimulatedAdKind.Interstitial, InterstitialInstance,
        interstitialLoaded ??= ad =>
        {
            readyInterstitial = ad;
            InterstitialReady?.Invoke(ad);
        }, interstitialFailed ??= code => InterstitialLoadFailed?.Invoke(code));

    // The answer callbacks, made at the first load.
    private Action<SimulatedAd>? interstitialLoaded, rewardedLoaded;
    private Action<int>? interstitialFailed, rewardedFailed;

    /// <summary>
    /// False for an empty slot as well as an expired ad, since the pattern does not match null.
    /// </summary>
    public bool IsInterstitialReady() => readyInterstitial is { IsExpired: false };

    public void ShowInterstitial()
    {
        var ad = readyInterstitial;
        // Emptied before showing, so one load serves one show. Only null is tested below, so an
        // expired ad still goes to the network, whose failure code comes back with the ad.
        readyInterstitial = null;
        if (ad is null)
        {
            // Deferred a frame so that the caller has returned before its failure handler runs.
            NextFrame.Run(() => InterstitialShowFailed?.Invoke(SimulatedErrorCodes.NotReady, null), "[HRLSDK][Ads] simulated show");
            return;
        }
        // The handlers below are attached after Show returns, so they hear only what is raised
        // later.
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
        // Takes the ad out of the slot as ShowInterstitial does; a second show before another fill
        // answers NotReady.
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
        // The reward has its own event, separate from closing, so a closed video alone does not
        // mean one was earned.
        show.Rewarded += () => RewardedRewarded?.Invoke(ad);
        show.Closed += () => RewardedClosed?.Invoke(ad);
    }

    /// <summary>Loads an adaptive banner at the position (replacing an existing one); it is displayed once <see cref="DisplayBanner"/> is called.</summary>
    public void LoadBanner(BannerPosition position)
    {
        // The old banner goes first; otherwise replacing the field would lose the only reference
        // here through which it can be destroyed.
        DestroyBanner();
        var created = Network.CreateBanner(BannerInstance, position);
        created.Loaded += ad => BannerLoaded?.Invoke(ad);
        // Only reports the failure; unlike SimulatedMaxSdk, no retry is requested here.
        created.LoadFailed += code => BannerLoadFailed?.Invoke(code);
        created.Clicked += ad => BannerClicked?.Invoke(ad);
        banner = created;
    }

    public void DisplayBanner()
    {
        // Without a banner the call is dropped, not remembered, so it must follow LoadBanner.
        if (banner is not null) banner.Visible = true;
    }

    public void HideBanner()
    {
        if (banner is not null) banner.Visible = false;
    }

    public void DestroyBanner()
    {
        banner?.Destroy();
        // Cleared so that later display, hide or destroy calls do nothing.
        banner = null;
    }

    public SimulatedBanner? Banner => banner;
}
