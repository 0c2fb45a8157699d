/*
 * Runs interstitials, rewarded videos and a banner over two mediation SDKs behind one shared base
 * class. The base reads remote settings, starts the pre-bid SDK, keeps the loading and loaded
 * flags and holds the pending end-of-show callbacks; each provider translates its SDK's events
 * into calls to those shared steps. Initialize starts an asynchronous chain that ends in
 * StartMediationSdk, and ad requests do nothing until the SDK reports itself initialized. When a
 * show ends, by closing or by a display failure, the stored callback asks the manager for the next
 * ad. One provider works by ad unit id, the other by fixed instances and the last ad reported.
 */
using Harborlin.Ads.Simulated;
using Platform;

namespace Harborlin.Ads;

/// <summary>What the two mediation providers share: the remote settings, the manager's steps they call, the pre-bid start.</summary>
public abstract class MediationAdProvider : AdProvider
{
    public const string InterstitialImmediateCallbackKey = "ads_interstitial_immediate_callback";
    public const string AmazonSdkKey = "ads_amazon_android_sdk_key";
    public const string AmazonInterstitialIdKey = "ads_amazon_android_interstitial_id";
    public const string AmazonBannerIdKey = "ads_amazon_android_banner_id";
    public const string AmazonLeaderboardIdKey = "ads_amazon_android_leaderboard_id";

    /// <summary>
    /// Set by each provider's handler of the SDK's initialization event; requests and banner calls
    /// test it through Initialized.
    /// </summary>
    protected bool sdkInitialized;
    /// <summary>
    /// Turns true at the end of a successful InitializeAmazon. While it is false the providers skip
    /// their pre-bid requests and load ads without them.
    /// </summary>
    protected bool amazonSdkInitialized;

    public override bool Initialized => sdkInitialized;
    public override bool InterstitialAdsAvailable => true;
    public override bool RewardedVideoAdsAvailable => true;
    public override bool BannerAdsAvailable => true;

    /// <summary>The pre-bid SDK's stand-in.</summary>
    protected virtual SimulatedPrebidSdk Prebid => SimulatedPrebidSdk.Instance;

    /// <summary>
    /// Null when SDK.Ads is absent or of another type, which is why callers use the
    /// null-conditional operator or a default.
    /// </summary>
    protected static AdManager? Manager => SDK.Ads as AdManager;

    protected static bool DebugLogs => Manager?.DebugLogsEnabled ?? false;

    /// <summary>A remote text setting whose iOS twin is read as well (and not used on this platform).</summary>
    protected string Setting(string androidKey, string? androidDefault = null, string? iosDefault = null)
    {
        // A null from either read becomes empty before GetPlatformId chooses, so callers without a
        // default need to test for empty text, not for null.
        var ios = SDK.RemoteConfig.GetStringWithExplicitDefaultValue(IosKey(androidKey), iosDefault);
        var android = SDK.RemoteConfig.GetStringWithExplicitDefaultValue(androidKey, androidDefault);
        return GetPlatformId(ios ?? string.Empty, android ?? string.Empty);
    }

    // The iOS twins of the keys read (a unit is read at every request, show and event), made once per key.
    private readonly Dictionary<string, string> iosKeys = new(StringComparer.Ordinal);
    /// <summary>
    /// Bounds the table. A key met when 32 are already kept still gets the right answer; it is just
    /// worked out again at each read.
    /// </summary>
    private const int MaxKeptIosKeys = 32;

    /// <summary>
    /// Replaces each "android" in the key: "ads_max_android_banner_id" becomes
    /// "ads_max_ios_banner_id". A key without that word is returned with the same text.
    /// </summary>
    private string IosKey(string androidKey)
    {
        if (iosKeys.TryGetValue(androidKey, out var known)) return known;
        var key = androidKey.Replace("android", "ios", StringComparison.Ordinal);
        if (iosKeys.Count < MaxKeptIosKeys) iosKeys[androidKey] = key;
        return key;
    }

    protected static bool BoolSetting(string key, bool defaultValue) => SDK.RemoteConfig.GetBoolWithExplicitDefaultValue(key, defaultValue);

    /// <summary>
    /// A failing read is logged and gives an empty id, so the start-up steps that call this go on
    /// instead of stopping at the exception.
    /// </summary>
    protected static string ExternalId()
    {
        try { return SDK.GameServer.ExternalId; }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][AdManager] The user id is not available");
            return string.Empty;
        }
    }

    /// <summary>
    /// The start is not awaited, so this can return before the SDK is running. Initialized turns
    /// true later, through the SDK's own event, and a failure of the start is left to Forget with
    /// the given label.
    /// </summary>
    public override void Initialize(AdUnitsConfig? adUnitsConfig)
    {
        base.Initialize(adUnitsConfig);
        StartAsync().Forget("[HRLSDK][AdManager] " + Name + " start");
    }

    private async Task StartAsync()
    {
        if (Manager is { } manager)
        {
            await manager.SetFacebookATEFlag();
            // Looks the manager up again at each event instead of holding on to the one found at
            // start, so the flag goes to whichever manager is current then.
            IDFAHelper.ForceRefreshed += _ => Manager?.SetFacebookATEFlag().Forget("[HRLSDK][AdManager] advertiser tracking");
        }
        StartMediationSdk();
    }

    /// <summary>Subscribes to the mediation SDK and starts it (after the advertiser-tracking step).</summary>
    protected abstract void StartMediationSdk();

    /// <summary>Which mediation SDK receives the pre-bid SDK's bids.</summary>
    protected abstract string PrebidMediationName { get; }

    /// <summary>
    /// Reports its outcome through amazonSdkInitialized and not to the caller. A missing key is
    /// logged and ends the method with the flag still false.
    /// </summary>
    protected void InitializeAmazon()
    {
        var key = Setting(AmazonSdkKey);
        if (string.IsNullOrEmpty(key))
        {
            SDK.LogError("[HRLSDK][AdManager] Amazon sdk key is null or empty, please double check that it's properly configured");
            return;
        }
        try
        {
            var prebid = Prebid;
            prebid.Initialize(key);
            // Test mode is tied to the debug log switch, so turning on debug logs also changes how
            // the pre-bid SDK is run.
            if (DebugLogs)
            {
                prebid.LoggingEnabled = true;
                prebid.TestMode = true;
            }
            prebid.Mediation = PrebidMediationName;
            // Set last, after the key, the debug options and the mediation name: an exception in
            // any of those steps leaves pre-bids off.
            amazonSdkInitialized = true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// The invariant culture keeps the text the same on all devices, minus sign included: -7 gives
    /// "code: -7".
    /// </summary>
    protected static string Code(int code) => "code: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The end-of-show action of the interstitial and of the rewarded video on screen, and that video's reward.
    protected Action? interstitialCallback;
    /// <summary>
    /// Null when no rewarded show is pending. ShowRewardedWith fills it and EndRewardedShow takes
    /// it out.
    /// </summary>
    protected Action<bool>? rewardedVideoCallback;
    /// <summary>
    /// Cleared when a show starts, set by the SDK's reward event and read once the show ends, so
    /// the reward has to arrive before the closing event to count.
    /// </summary>
    protected bool rewardedVideoResult;

    /// <summary>
    /// Both flags change before the event is raised, so a subscriber that reads them sees the ad as
    /// loaded.
    /// </summary>
    protected void OnInterstitialLoaded()
    {
        InterstitialAdIsLoading = false;
        InterstitialAdIsLoaded = true;
        InterstitialAdLoaded?.Invoke();
    }

    protected void OnInterstitialLoadFailed(int code)
    {
        InterstitialAdIsLoading = false;
        InterstitialAdIsLoaded = false;
        InterstitialAdFailedToLoad?.Invoke(Code(code));
    }

    /// <summary>
    /// A display failure ends the show too. Without that step the pending callback would stay
    /// stored and neither the caller nor the next request would move on.
    /// </summary>
    protected void OnInterstitialDisplayFailed(int code)
    {
        InterstitialAdFailedToDisplay?.Invoke(Code(code));
        EndInterstitialShow();
    }

    protected void OnRewardedLoaded()
    {
        RewardedVideoIsLoading = false;
        RewardedVideoIsLoaded = true;
        RewardedAdLoaded?.Invoke();
    }

    protected void OnRewardedLoadFailed(int code)
    {
        RewardedVideoIsLoading = false;
        RewardedVideoIsLoaded = false;
        RewardedAdFailedToLoad?.Invoke(Code(code));
    }

    /// <summary>
    /// The end of show runs here as well, handing over the reward result as it stands: false unless
    /// a reward event came first.
    /// </summary>
    protected void OnRewardedDisplayFailed(int code)
    {
        RewardedAdFailedToDisplay?.Invoke(Code(code));
        EndRewardedShow();
    }

    /// <summary>
    /// Subscribers hear of the closing before the caller's callback runs and before the next video
    /// is requested.
    /// </summary>
    protected void OnRewardedHidden()
    {
        RewardedAdHidden?.Invoke();
        EndRewardedShow();
    }

    /// <summary>Runs the pending end of the interstitial show, once.</summary>
    protected void EndInterstitialShow()
    {
        // The field is emptied before the call. A second end event then finds null and does
        // nothing, and a callback that starts another show can store its own action without having
        // it wiped afterwards.
        var callback = interstitialCallback;
        interstitialCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Takes the callback out before running it, for the same reason as the interstitial end; the
    /// reward is read at the moment of the call.
    /// </summary>
    protected void EndRewardedShow()
    {
        var callback = rewardedVideoCallback;
        rewardedVideoCallback = null;
        callback?.Invoke(rewardedVideoResult);
    }

    /// <summary>
    /// The interstitial show: its end asks the manager for the next one and ends the caller's flow, unless the remote
    /// switch ended it already when the ad was asked to show. So <paramref name="callback"/> runs exactly once.
    /// </summary>
    protected void ShowInterstitialWith(Action callback, Action show)
    {
        var immediate = BoolSetting(InterstitialImmediateCallbackKey, false);
        // The lambda below shares this variable and does not copy it. Setting it to true after
        // show() is therefore seen when the closing event runs the lambda later, which then
        // requests the next ad and leaves the caller alone.
        var calledAtShow = false;
        interstitialCallback = () =>
        {
            Manager?.RequestInterstitial();
            if (!calledAtShow) callback();
        };
        // A show spends the loaded ad, so the flag drops before the SDK is called. The expiry
        // check then ignores the ad on screen, and a load finishing later can raise the flag
        // again.
        InterstitialAdIsLoaded = false;
        show();
        if (immediate)
        {
            calledAtShow = true;
            callback();
        }
    }

    /// <summary>The rewarded show: its end asks the manager for the next video and hands the caller the reward result.</summary>
    protected void ShowRewardedWith(Action<bool> callback, Action show)
    {
        // Clears the previous show's reward; otherwise a video closed early could report the
        // reward earned by the one before it.
        rewardedVideoResult = false;
        rewardedVideoCallback = result =>
        {
            Manager?.RequestRewardedVideo();
            callback(result);
        };
        RewardedVideoIsLoaded = false;
        show();
    }

    /// <summary>A loaded interstitial the mediation SDK no longer has ready is dropped and reported expired.</summary>
    protected void ExpireInterstitialUnless(Func<bool> ready)
    {
        // The SDK is asked when the flag says an ad is loaded, and not otherwise. Clearing the
        // flag before the event means a repeated check does not report the same ad twice.
        if (!InterstitialAdIsLoaded || ready()) return;
        InterstitialAdIsLoaded = false;
        InterstitialAdExpired?.Invoke();
    }

    protected void ExpireRewardedUnless(Func<bool> ready)
    {
        if (!RewardedVideoIsLoaded || ready()) return;
        RewardedVideoIsLoaded = false;
        RewardedAdExpired?.Invoke();
    }
}

/// <summary>
/// The default provider ("max"), over the stand-in of its mediation SDK: loads and shows per ad unit, the first
/// interstitial request of the process may use the express unit and a pre-bid, the impression arrives with the
/// revenue, and the banner is created per unit and position.
/// </summary>
public class MAXAdProvider : MediationAdProvider
{
    public const string SdkKeyRemoteKey = "ads_max_sdk_key";
    public const string InterstitialIdKey = "ads_max_android_interstitial_id";
    public const string ExpressInterstitialIdKey = "ads_max_android_express_interstitial_id";
    public const string RewardedVideoIdKey = "ads_max_android_rewarded_video_id";
    public const string BannerIdKey = "ads_max_android_banner_id";
    public const string MuteKey = "ads_max_mute";
    public const string AmazonResponseParameter = "amazon_ad_response";
    public const string AmazonErrorParameter = "amazon_ad_error";

    /// <summary>
    /// The unit of the latest load, used by the show, the readiness check and the ad information,
    /// since GetInterstitialID may pick another unit by then.
    /// </summary>
    private string? currentInterstitialAdUnit;
    /// <summary>
    /// Stays true until a load happens with the pre-bid SDK initialized, so that load carries the
    /// pre-bid request and later ones do not.
    /// </summary>
    private bool isFirstInterstitialLoad = true;
    private string? currentRewardedAdUnit;
    private string? currentBannerAdUnit;
    private bool bannerCreated;
    private BannerPosition bannerCreatedForPosition;
    private SimulatedBidRequest? bannerAdRequest;

    /// <summary>The mediation SDK's stand-in.</summary>
    protected virtual SimulatedMaxSdk Sdk => SimulatedMaxSdk.Instance;

    public override string Name => "max";
    public override string LogPrefix => "[AppLovinSdk] HRL";
    protected override string PrebidMediationName => "max";

    /// <summary>
    /// Without a units resource a fresh settings object stands in, so the reads below need no null
    /// checks and get that class's initial values as defaults.
    /// </summary>
    private AdUnitsConfig.MAXSettings Units => adUnitsConfig?.max ?? new AdUnitsConfig.MAXSettings();

    public override string InterstitialAdUnit => GetInterstitialID();
    public override string RewardedVideoAdUnit => Setting(RewardedVideoIdKey, Units.androidRewardedVideoId, Units.iosRewardedVideoId);
    public override string BannerAdUnit => currentBannerAdUnit ?? string.Empty;
    public override AdInfo InterstitialAdInfo => InfoOf(currentInterstitialAdUnit);
    public override AdInfo RewardedVideoAdInfo => InfoOf(currentRewardedAdUnit);
    public override AdInfo BannerAdInfo => InfoOf(currentBannerAdUnit);

    /// <summary>
    /// A null or empty unit is not looked up. When no ad is found the network and creative id are
    /// the word "null" and the revenue is 0.
    /// </summary>
    private AdInfo InfoOf(string? adUnit)
    {
        var ad = string.IsNullOrEmpty(adUnit) ? null : Sdk.GetAdInfo(adUnit);
        return new AdInfo
        {
            AdUnit = adUnit ?? string.Empty,
            NetworkName = ad?.Network ?? "null",
            CreativeId = ad?.CreativeId ?? "null",
            Revenue = ad?.Revenue ?? 0,
        };
    }

    protected override void StartMediationSdk()
    {
        // All handlers are attached before InitializeSdk at the end, so no event of the
        // initialization is missed. Calling this twice on one SDK object would run each handler
        // twice per event.
        var sdk = Sdk;
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.InterstitialLoaded += (_, _) => OnInterstitialLoaded();
        sdk.InterstitialLoadFailed += (_, code) => OnInterstitialLoadFailed(code);
        sdk.InterstitialDisplayFailed += (_, code) => OnInterstitialDisplayFailed(code);
        sdk.InterstitialRevenuePaid += (_, _) => InterstitialAdShown?.Invoke();
        sdk.InterstitialClicked += (_, _) => InterstitialAdClicked?.Invoke();
        sdk.InterstitialHidden += (_, _) => OnInterstitialHidden();

        sdk.RewardedLoaded += (_, _) => OnRewardedLoaded();
        sdk.RewardedLoadFailed += (_, code) => OnRewardedLoadFailed(code);
        sdk.RewardedDisplayFailed += (_, code) => OnRewardedDisplayFailed(code);
        sdk.RewardedRevenuePaid += (_, _) => RewardedAdShown?.Invoke();
        sdk.RewardedClicked += (_, _) => RewardedAdClicked?.Invoke();
        sdk.RewardedRewardReceived += (_, _) => rewardedVideoResult = true;
        sdk.RewardedHidden += (_, _) => OnRewardedHidden();

        sdk.BannerLoaded += (_, _) => BannerAdLoaded?.Invoke();
        sdk.BannerClicked += (_, _) => BannerAdClicked?.Invoke();

        // Comes before the mediation SDK starts, so pre-bid availability is settled by the time
        // the first ad request can pass the Initialized test.
        InitializeAmazon();
        sdk.SdkKey = SDK.RemoteConfig.GetStringWithExplicitDefaultValue(SdkKeyRemoteKey, adUnitsConfig?.MaxSdkKey ?? AdUnitsConfig.DefaultMaxSdkKey);
        if (DebugLogs) sdk.VerboseLogging = true;
        sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        // From here on requests and banner calls take effect. The steps after it cannot be stopped
        // by a missing user id, as ExternalId turns that failure into empty text.
        sdkInitialized = true;
        if (BoolSetting(MuteKey, true)) Sdk.Muted = true;
        Sdk.UserId = ExternalId();
    }

    // The hidden notification and the end of the show are guarded one from the other: a failing handler of either is
    // reported as "AdManager_Exception" and the other still runs.
    private void OnInterstitialHidden()
    {
        try { InterstitialAdHidden?.Invoke(); }
        catch (Exception e) { ReportException(e, "InterstitialAdHidden"); }
        try { EndInterstitialShow(); }
        catch (Exception e) { ReportException(e, "InterstitialCallback"); }
    }

    /// <summary>
    /// Logs first, then sends the analytics event if SDK.Analytics is the concrete class; the
    /// reason tells which of the two guarded steps failed.
    /// </summary>
    private void ReportException(Exception e, string reason)
    {
        Log.Exception(e, "[HRLSDK][AdManager] " + reason);
        (SDK.Analytics as Analytics.Analytics)?.LogEvent("AdManager_Exception", new Dictionary<string, string?>
        {
            ["exception"] = e.GetType().FullName,
            ["reason"] = reason,
            ["stack"] = e.StackTrace,
            ["mediation"] = Name,
        });
    }

    /// <summary>The cross-promotion unit when one is chosen, else the express unit on the process's first request, else the regular one.</summary>
    protected string GetInterstitialID()
    {
        var overridden = InterstitialAdUnitOverride?.Invoke();
        if (!string.IsNullOrEmpty(overridden)) return overridden;
        // Request counts 0 and 1 allow the express unit, and a missing manager counts as 0. At 2
        // and above, or when the express unit is empty, the regular unit is returned.
        if ((Manager?.InterstitialRequestCount ?? 0) <= 1)
        {
            var express = Setting(ExpressInterstitialIdKey, Units.androidExpressInterstitialId, Units.iosExpressInterstitialId);
            if (!string.IsNullOrEmpty(express)) return express;
        }
        return Setting(InterstitialIdKey, Units.androidInterstitialId, Units.iosInterstitialId);
    }

    public override void RequestInterstitialAd()
    {
        if (!Initialized) return;
        var unit = GetInterstitialID();
        if (string.IsNullOrEmpty(unit)) return;
        // Flag and unit are in place before the load call, so a result reported during the call is
        // not overwritten afterwards.
        InterstitialAdIsLoading = true;
        currentInterstitialAdUnit = unit;
        Sdk.LoadInterstitial(unit);
        LoadAmazonInterstitial();
    }

    private void LoadAmazonInterstitial()
    {
        if (!amazonSdkInitialized || !isFirstInterstitialLoad) return;
        isFirstInterstitialLoad = false;
        // Captured for the callbacks, so a late bid or error is attached to the unit of this load
        // and not to a newer one.
        var unit = currentInterstitialAdUnit ?? string.Empty;
        Prebid.RequestInterstitial(Setting(AmazonInterstitialIdKey),
            bid => Sdk.SetLocalExtraParameter(unit, AmazonResponseParameter, bid.Response),
            error => Sdk.SetLocalExtraParameter(unit, AmazonErrorParameter, error));
    }

    public override void ShowInterstitialAd(Action callback) =>
        ShowInterstitialWith(callback, () => Sdk.ShowInterstitial(currentInterstitialAdUnit ?? string.Empty));

    public override void CheckIfInterstitialAdExpired() =>
        ExpireInterstitialUnless(() => Sdk.IsInterstitialReady(currentInterstitialAdUnit ?? string.Empty));

    public override void RequestRewardedVideo()
    {
        if (!Initialized) return;
        var unit = RewardedVideoAdUnit;
        if (string.IsNullOrEmpty(unit)) return;
        RewardedVideoIsLoading = true;
        currentRewardedAdUnit = unit;
        Sdk.LoadRewarded(unit);
    }

    public override void ShowRewardedVideo(Action<bool> callback) =>
        ShowRewardedWith(callback, () => Sdk.ShowRewarded(currentRewardedAdUnit ?? string.Empty));

    public override void CheckIfRewardedVideoExpired() =>
        ExpireRewardedUnless(() => Sdk.IsRewardedReady(currentRewardedAdUnit ?? string.Empty));

    public override void ShowBanner(BannerPosition position)
    {
        if (!Initialized) return;
        var unit = Setting(BannerIdKey, Units.androidBannerId, Units.iosBannerId);
        if (string.IsNullOrEmpty(unit)) return;
        // The existing banner is reused when position and unit both match. Otherwise it is
        // destroyed under its old unit before that field takes the new one.
        if (bannerCreated && bannerCreatedForPosition == position && unit == currentBannerAdUnit)
        {
            Sdk.ShowBanner(unit);
            return;
        }
        if (bannerCreated && currentBannerAdUnit is not null) Sdk.DestroyBanner(currentBannerAdUnit);
        currentBannerAdUnit = unit;
        // Any position other than Top is created at the bottom, while the field below keeps the
        // position that was asked for, so that the next comparison works on the caller's value.
        Sdk.CreateBanner(unit, position == BannerPosition.Top ? BannerPosition.Top : BannerPosition.Bottom);
        CreateAmazonBanner(unit);
        bannerCreated = true;
        bannerCreatedForPosition = position;
        Sdk.ShowBanner(unit);
    }

    private void CreateAmazonBanner(string unit)
    {
        if (!amazonSdkInitialized) return;
        // Stops the earlier bid request before its reference is replaced. The size follows the
        // device: 728 by 90 on a tablet, 320 by 50 elsewhere, each with its own id setting.
        bannerAdRequest?.Stop();
        var big = GetBannerType() == BannerType.BigBanner;
        bannerAdRequest = Prebid.RequestBanner(Setting(big ? AmazonLeaderboardIdKey : AmazonBannerIdKey), big ? 728 : 320, big ? 90 : 50,
            bid => Sdk.SetLocalExtraParameter(unit, AmazonResponseParameter, bid.Response),
            error => Sdk.SetLocalExtraParameter(unit, AmazonErrorParameter, error));
    }

    public override void HideBanner()
    {
        if (Initialized && !string.IsNullOrEmpty(currentBannerAdUnit)) Sdk.HideBanner(currentBannerAdUnit);
    }

    public override BannerType GetBannerType() => Sdk.IsTablet() ? BannerType.BigBanner : BannerType.Banner;

    public override void SetGDPRConsentStatus(bool status) => Sdk.HasUserConsent = status;

    public override void ShowMediationDebugger() => Sdk.ShowMediationDebugger();
}

/// <summary>
/// The "ironsource" provider, over the stand-in of its mediation SDK: one slot per kind, ad information from the
/// last callback of each kind, pre-bid network data handed over with the next request, and a banner that is loaded
/// again after a failure while it should be shown.
/// </summary>
public class IronSourceAdProvider : MediationAdProvider
{
    public const string AppKeyRemoteKey = "ads_ironsource_android_sdk_key";
    public const string BannerReloadFrequencyKey = "ads_banner_reload_frequency";

    /// <summary>
    /// One pre-bid slot's cycle: NotLoaded, Loading while a request is out, Loaded when a bid waits
    /// to be handed over, then NotLoaded again. An error goes from Loading back to NotLoaded. The
    /// zero value is the start, so the status fields need no initializer.
    /// </summary>
    public enum AmazonAdRequestStatus
    {
        NotLoaded = 0,
        Loading = 1,
        Loaded = 2,
    }

    /// <summary>
    /// The ad from the latest interstitial event that carried one; null until then. Load failures
    /// do not clear it.
    /// </summary>
    private SimulatedAd? currentInterstitialAdInfo;
    private AmazonAdRequestStatus amazonInterstitialAdRequestStatus;
    /// <summary>
    /// The waiting bid's data. It is meaningful while the status is Loaded and is cleared on
    /// hand-over, so one bid is not used twice.
    /// </summary>
    private string? amazonInterstitialNetworkData;
    private SimulatedAd? currentRewardedAdInfo;
    private SimulatedAd? currentBannerAdInfo;
    private bool bannerCreated;
    /// <summary>
    /// Whether a banner is wanted, as opposed to created: set when ShowBanner loads one, cleared by
    /// HideBanner, and read after the reload delay.
    /// </summary>
    private bool bannerShouldBeShown;
    private BannerPosition bannerCreatedForPosition;
    private AmazonAdRequestStatus amazonBannerAdRequestStatus;
    private string? amazonBannerNetworkData;

    protected virtual SimulatedIronSourceSdk Sdk => SimulatedIronSourceSdk.Instance;

    public override string Name => "ironsource";
    public override string LogPrefix => "ironSourceSDK [HRL]";
    protected override string PrebidMediationName => "ironsource";

    public override string InterstitialAdUnit => SimulatedIronSourceSdk.InterstitialInstance;
    public override string RewardedVideoAdUnit => SimulatedIronSourceSdk.RewardedInstance;
    public override string BannerAdUnit => SimulatedIronSourceSdk.BannerInstance;
    public override AdInfo InterstitialAdInfo => InfoOf(currentInterstitialAdInfo);
    public override AdInfo RewardedVideoAdInfo => InfoOf(currentRewardedAdInfo);
    public override AdInfo BannerAdInfo => InfoOf(currentBannerAdInfo);

    /// <summary>The pre-bid status of the interstitial slot.</summary>
    public AmazonAdRequestStatus InterstitialPrebidStatus => amazonInterstitialAdRequestStatus;

    /// <summary>
    /// Without an ad the result is a plain new AdInfo. With one, the creative id is the word
    /// "null", as no creative id is taken from the ad.
    /// </summary>
    private static AdInfo InfoOf(SimulatedAd? ad) => ad is null
        ? new AdInfo()
        : new AdInfo { AdUnit = ad.InstanceId, NetworkName = ad.Network, CreativeId = "null", Revenue = ad.Revenue };

    protected override void StartMediationSdk()
    {
        // The handlers below store the ad before they raise the provider's event, so a subscriber
        // that reads the ad information gets the ad the event is about.
        var sdk = Sdk;
        sdk.InitializationCompleted += () => sdkInitialized = true;
        sdk.InterstitialReady += ad =>
        {
            currentInterstitialAdInfo = ad;
            OnInterstitialLoaded();
        };
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        sdk.InterstitialShowFailed += (code, ad) =>
        {
            // A failed show may come without an ad; the information from the earlier event is then
            // kept.
            if (ad is not null) currentInterstitialAdInfo = ad;
            OnInterstitialDisplayFailed(code);
        };
        sdk.InterstitialShowSucceeded += ad =>
        {
            currentInterstitialAdInfo = ad;
            InterstitialAdShown?.Invoke();
        };
        sdk.InterstitialClicked += ad =>
        {
            currentInterstitialAdInfo = ad;
            InterstitialAdClicked?.Invoke();
        };
        sdk.InterstitialClosed += ad =>
        {
            currentInterstitialAdInfo = ad;
            InterstitialAdHidden?.Invoke();
            EndInterstitialShow();
        };

        sdk.RewardedReady += ad =>
        {
            currentRewardedAdInfo = ad;
            OnRewardedLoaded();
        };
        sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        sdk.RewardedShowFailed += (code, ad) =>
        {
            if (ad is not null) currentRewardedAdInfo = ad;
            OnRewardedDisplayFailed(code);
        };
        sdk.RewardedOpened += ad =>
        {
            currentRewardedAdInfo = ad;
            RewardedAdShown?.Invoke();
        };
        sdk.RewardedClicked += ad =>
        {
            currentRewardedAdInfo = ad;
            RewardedAdClicked?.Invoke();
        };
        sdk.RewardedRewarded += ad =>
        {
            currentRewardedAdInfo = ad;
            rewardedVideoResult = true;
        };
        sdk.RewardedClosed += ad =>
        {
            currentRewardedAdInfo = ad;
            OnRewardedHidden();
        };

        sdk.BannerLoaded += OnBannerLoaded;
        sdk.BannerLoadFailed += _ =>
        {
            // Marks the banner as not created, so the delayed ShowBanner gets past its reuse
            // branch and loads again. The position is kept for that call.
            bannerCreated = false;
            ReloadBanner().Forget("[HRLSDK][AdManager] banner reload");
        };
        sdk.BannerClicked += ad =>
        {
            currentBannerAdInfo = ad;
            BannerAdClicked?.Invoke();
        };

        if (SDK.LifecycleHelper is { } lifecycle) lifecycle.OnApplicationPauseEvent += (paused, _) => Sdk.OnApplicationPause(paused);
        if (DebugLogs)
        {
            sdk.ValidateIntegration();
            sdk.AdaptersDebug = true;
        }
        InitializeAmazon();
        sdk.Segment = new Dictionary<string, string> { ["IronSource"] = "True" };
        sdk.UserId = ExternalId();
        sdk.PauseGameOnAdShow = true;
        sdk.TrackNetworkState = true;
        // Goes with RequestRewardedVideo, which asks for each video explicitly.
        sdk.ManualLoadRewardedVideo = true;
        sdk.Init(Setting(AppKeyRemoteKey));
    }

    public override void RequestInterstitialAd()
    {
        if (!Initialized) return;
        InterstitialAdIsLoading = true;
        // The bid used here was fetched after an earlier request. The first request loads without
        // one and starts a fetch; when the bid has arrived, the second hands it over before its
        // load, frees the slot and starts the next fetch. If the fetch is still running, the load
        // goes ahead without a bid.
        if (amazonInterstitialAdRequestStatus == AmazonAdRequestStatus.Loaded)
        {
            if (!string.IsNullOrEmpty(amazonInterstitialNetworkData)) Sdk.SetNetworkData(SimulatedPrebidSdk.NetworkKey, amazonInterstitialNetworkData);
            amazonInterstitialNetworkData = null;
            amazonInterstitialAdRequestStatus = AmazonAdRequestStatus.NotLoaded;
        }
        Sdk.LoadInterstitial();
        LoadAmazonInterstitial();
    }

    private void LoadAmazonInterstitial()
    {
        if (!amazonSdkInitialized || amazonInterstitialAdRequestStatus != AmazonAdRequestStatus.NotLoaded) return;
        // Set before the request goes out, so a callback that runs during the call has the last
        // word on the status.
        amazonInterstitialAdRequestStatus = AmazonAdRequestStatus.Loading;
        Prebid.RequestInterstitial(Setting(AmazonInterstitialIdKey), bid =>
        {
            amazonInterstitialNetworkData = bid.NetworkDataFor("interstitial");
            amazonInterstitialAdRequestStatus = AmazonAdRequestStatus.Loaded;
        }, _ => amazonInterstitialAdRequestStatus = AmazonAdRequestStatus.NotLoaded);
    }

    public override void ShowInterstitialAd(Action callback) => ShowInterstitialWith(callback, Sdk.ShowInterstitial);

    public override void CheckIfInterstitialAdExpired() => ExpireInterstitialUnless(Sdk.IsInterstitialReady);

    public override void RequestRewardedVideo()
    {
        if (!Initialized) return;
        RewardedVideoIsLoading = true;
        Sdk.LoadRewardedVideo();
    }

    public override void ShowRewardedVideo(Action<bool> callback) => ShowRewardedWith(callback, Sdk.ShowRewardedVideo);

    public override void CheckIfRewardedVideoExpired() => ExpireRewardedUnless(Sdk.IsRewardedVideoAvailable);

    public override void ShowBanner(BannerPosition position)
    {
        if (!Initialized) return;
        // The same position reuses the banner. After a failed load the created flag is false, so
        // the call loads a new one and skips the destroy step.
        if (bannerCreated && bannerCreatedForPosition == position)
        {
            Sdk.DisplayBanner();
            return;
        }
        if (bannerCreated) Sdk.DestroyBanner();
        LoadAmazonBanner();
        Sdk.LoadBanner(position == BannerPosition.Top ? BannerPosition.Top : BannerPosition.Bottom);
        bannerCreated = true;
        bannerShouldBeShown = true;
        bannerCreatedForPosition = position;
        Sdk.DisplayBanner();
    }

    private void LoadAmazonBanner()
    {
        // One banner bid at a time: nothing is requested while a fetch is running or a bid still
        // waits to be handed over.
        if (!amazonSdkInitialized || amazonBannerAdRequestStatus != AmazonAdRequestStatus.NotLoaded) return;
        amazonBannerAdRequestStatus = AmazonAdRequestStatus.Loading;
        Prebid.RequestBanner(Setting(AmazonBannerIdKey), 320, 50, bid =>
        {
            amazonBannerNetworkData = bid.NetworkDataFor("banner");
            amazonBannerAdRequestStatus = AmazonAdRequestStatus.Loaded;
        }, _ => amazonBannerAdRequestStatus = AmazonAdRequestStatus.NotLoaded);
    }

    /// <summary>
    /// A bid that has arrived by the time a banner loads is handed to the SDK here, and the slot is
    /// freed so that LoadAmazonBanner can fetch another. With a fetch still running, that call
    /// returns at once.
    /// </summary>
    private void OnBannerLoaded(SimulatedAd ad)
    {
        currentBannerAdInfo = ad;
        if (amazonBannerAdRequestStatus == AmazonAdRequestStatus.Loaded)
        {
            if (!string.IsNullOrEmpty(amazonBannerNetworkData)) Sdk.SetNetworkData(SimulatedPrebidSdk.NetworkKey, amazonBannerNetworkData);
            amazonBannerNetworkData = null;
            amazonBannerAdRequestStatus = AmazonAdRequestStatus.NotLoaded;
        }
        LoadAmazonBanner();
        BannerAdLoaded?.Invoke();
    }

    private async Task ReloadBanner()
    {
        // The default is 10000 milliseconds, ten seconds. A negative setting is raised to 0: -500
        // means no wait.
        var milliseconds = SDK.RemoteConfig.GetIntWithExplicitDefaultValue(BannerReloadFrequencyKey, 10000);
        await Wait.RealDelay(TimeSpan.FromMilliseconds(Math.Max(0, milliseconds)));
        // Tested after the wait, so a HideBanner call in the meantime cancels the reload. If
        // another ShowBanner call has already created a banner by then, this one just displays it.
        if (bannerShouldBeShown) ShowBanner(bannerCreatedForPosition);
    }

    public override void HideBanner()
    {
        if (!Initialized) return;
        // Stops a reload that is still waiting. The created flag stays as it is, so showing the
        // banner again at the same position needs no new load.
        bannerShouldBeShown = false;
        Sdk.HideBanner();
    }

    public override void SetGDPRConsentStatus(bool status) => Sdk.Consent = status;
}
