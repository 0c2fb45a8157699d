/*
 * Drives a mediation SDK by ad unit id for interstitials, rewarded videos and one banner. Start-up
 * subscribes to the SDK's events, prepares the pre-bid SDK, then sets the key and initializes; ad
 * requests and banner calls return without effect until the initialized event has set the
 * inherited flag. A request stores the unit it picked, and the later show, readiness check and ad
 * information use that stored unit instead of reading the settings again. Load, failure and hidden
 * events go through the inherited handlers, which keep the loading and loaded flags and run the
 * pending end-of-show callback.
 */
using Harborlin.Ads.Simulated;
using Platform;

namespace Harborlin.Ads;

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
    /// The unit of the latest load. It is kept because GetInterstitialID can answer differently by
    /// the time of the show, once the request count has grown or the override has changed.
    /// </summary>
    private string? currentInterstitialAdUnit;
    /// <summary>
    /// Spent by the first load made while the pre-bid SDK is initialized; earlier loads leave it
    /// true.
    /// </summary>
    private bool isFirstInterstitialLoad = true;
    private string? currentRewardedAdUnit;
    private string? currentBannerAdUnit;
    /// <summary>
    /// Together with the position and the unit below and above, this describes the banner that
    /// exists; ShowBanner reuses it when all three match.
    /// </summary>
    private bool bannerCreated;
    private BannerPosition bannerCreatedForPosition;
    private SimulatedBidRequest? bannerAdRequest;

    /// <summary>The mediation SDK's stand-in.</summary>
    protected virtual SimulatedMaxSdk Sdk => SimulatedMaxSdk.Instance;

    public override string Name => "max";
    public override string LogPrefix => "[AppLovinSdk] HRL";
    protected override string PrebidMediationName => "max";

    // Without the units resource every unit is read from the remote settings alone (no settings object is made each read).
    private AdUnitsConfig.MAXSettings? Units => adUnitsConfig?.max;

    /// <summary>
    /// Worked out anew at each read, so it names the unit a request would pick now, while
    /// InterstitialAdInfo describes the unit last loaded.
    /// </summary>
    public override string InterstitialAdUnit => GetInterstitialID();
    public override string RewardedVideoAdUnit => Setting(RewardedVideoIdKey, Units?.androidRewardedVideoId, Units?.iosRewardedVideoId);
    public override string BannerAdUnit => currentBannerAdUnit ?? string.Empty;
    public sealed override AdInfo InterstitialAdInfo => InfoOf(currentInterstitialAdUnit);
    public sealed override AdInfo RewardedVideoAdInfo => InfoOf(currentRewardedAdUnit);
    public override AdInfo BannerAdInfo => InfoOf(currentBannerAdUnit);
    internal sealed override AdInfoValues InterstitialInfoValues => ValuesOf(currentInterstitialAdUnit);
    internal sealed override AdInfoValues RewardedInfoValues => ValuesOf(currentRewardedAdUnit);

    private AdInfo InfoOf(string? adUnit)
    {
        var values = ValuesOf(adUnit);
        return new AdInfo { AdUnit = values.AdUnit, NetworkName = values.NetworkName, CreativeId = values.CreativeId, Revenue = values.Revenue };
    }

    /// <summary>
    /// A null or empty unit skips the SDK lookup. Without an ad the texts are the word "null" and
    /// the revenue is 0: a null unit gives "", "null", "null", 0. With an ad, the creative id is
    /// passed as null and the ad itself goes along in CreativeOf.
    /// </summary>
    private AdInfoValues ValuesOf(string? adUnit)
    {
        var ad = string.IsNullOrEmpty(adUnit) ? null : Sdk.GetAdInfo(adUnit);
        return new AdInfoValues(adUnit ?? string.Empty, ad?.Network ?? "null", ad is null ? "null" : null, ad?.Revenue ?? 0) { CreativeOf = ad };
    }

    protected override void StartMediationSdk()
    {
        // The handlers are attached before InitializeSdk, so events raised during initialization
        // already have a receiver. They are not detached in this class: a second call on the same
        // SDK object would handle each event twice.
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
        // The reward is just noted here; the caller receives it when the hidden event runs
        // EndRewardedShow.
        sdk.RewardedRewardReceived += (_, _) => rewardedVideoResult = true;
        sdk.RewardedHidden += (_, _) => OnRewardedHidden();

        sdk.BannerLoaded += (_, _) => BannerAdLoaded?.Invoke();
        sdk.BannerClicked += (_, _) => BannerAdClicked?.Invoke();

        // Runs before the mediation SDK starts, so the pre-bid flag is settled by then. A missing
        // key leaves that flag false and the start goes on without pre-bids.
        InitializeAmazon();
        sdk.SdkKey = SDK.RemoteConfig.GetStringWithExplicitDefaultValue(SdkKeyRemoteKey, adUnitsConfig?.MaxSdkKey ?? AdUnitsConfig.DefaultMaxSdkKey);
        if (DebugLogs) sdk.VerboseLogging = true;
        sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        sdkInitialized = true;
        // The setting can switch muting on; when it is false the SDK's own value is left as it is.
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
    /// The log entry is written first and does not depend on analytics: when SDK.Analytics is not
    /// the concrete class, the event is skipped.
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
        // Counts 0 and 1 both pass, and a missing manager counts as 0. From a count of 2 the
        // express setting is not read; an empty express unit falls through to the regular one.
        if ((Manager?.InterstitialRequestCount ?? 0) <= 1)
        {
            var express = Setting(ExpressInterstitialIdKey, Units?.androidExpressInterstitialId, Units?.iosExpressInterstitialId);
            if (!string.IsNullOrEmpty(express)) return express;
        }
        return Setting(InterstitialIdKey, Units?.androidInterstitialId, Units?.iosInterstitialId);
    }

    public override void RequestInterstitialAd()
    {
        if (!Initialized) return;
        var unit = GetInterstitialID();
        if (string.IsNullOrEmpty(unit)) return;
        // The flag and the unit are stored before the load call, so an event raised during that
        // call finds them in place and its change to the flag is not overwritten.
        InterstitialAdIsLoading = true;
        currentInterstitialAdUnit = unit;
        Sdk.LoadInterstitial(unit);
        LoadAmazonInterstitial();
    }

    private void LoadAmazonInterstitial()
    {
        if (!amazonSdkInitialized || !isFirstInterstitialLoad) return;
        isFirstInterstitialLoad = false;
        // The callbacks keep this local copy: a bid that arrives late is attached to the unit it
        // was requested for, even if a newer request has changed the field.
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
        var unit = Setting(BannerIdKey, Units?.androidBannerId, Units?.iosBannerId);
        if (string.IsNullOrEmpty(unit)) return;
        // Same position and same unit: the existing banner is shown again. A change of either,
        // including a new remote value for the unit, leads to destroy and create below.
        if (bannerCreated && bannerCreatedForPosition == position && unit == currentBannerAdUnit)
        {
            Sdk.ShowBanner(unit);
            return;
        }
        // The old banner has to go before the field is overwritten, as its unit is known from that
        // field alone.
        if (bannerCreated && currentBannerAdUnit is not null) Sdk.DestroyBanner(currentBannerAdUnit);
        currentBannerAdUnit = unit;
        Sdk.CreateBanner(unit, position == BannerPosition.Top ? BannerPosition.Top : BannerPosition.Bottom);
        CreateAmazonBanner(unit);
        bannerCreated = true;
        bannerCreatedForPosition = position;
        Sdk.ShowBanner(unit);
    }

    private void CreateAmazonBanner(string unit)
    {
        if (!amazonSdkInitialized) return;
        // The previous request is stopped before its reference is replaced. A tablet asks for 728
        // by 90 with the leaderboard id, other devices for 320 by 50 with the banner id.
        bannerAdRequest?.Stop();
        var big = GetBannerType() == BannerType.BigBanner;
        bannerAdRequest = Prebid.RequestBanner(Setting(big ? AmazonLeaderboardIdKey : AmazonBannerIdKey), big ? 728 : 320, big ? 90 : 50,
            bid => Sdk.SetLocalExtraParameter(unit, AmazonResponseParameter, bid.Response),
            error => Sdk.SetLocalExtraParameter(unit, AmazonErrorParameter, error));
    }

    /// <summary>
    /// The banner is hidden but still counts as created, so ShowBanner with the same unit and
    /// position brings it back without a new creation.
    /// </summary>
    public override void HideBanner()
    {
        if (Initialized && !string.IsNullOrEmpty(currentBannerAdUnit)) Sdk.HideBanner(currentBannerAdUnit);
    }

    public override BannerType GetBannerType() => Sdk.IsTablet() ? BannerType.BigBanner : BannerType.Banner;

    public override void SetGDPRConsentStatus(bool status) => Sdk.HasUserConsent = status;

    public override void ShowMediationDebugger() => Sdk.ShowMediationDebugger();
}
