/*
 * Connects the events of a mediation SDK to the shared show and load handling of
 * MediationAdProvider. StartMediationSdk subscribes the handlers and then starts the SDK; requests
 * and banner calls do nothing until Initialized is true. Handlers that are given an ad store it
 * before they raise an event, so a listener reading the ad information sees the ad concerned.
 * Interstitials and banners each run a pre-bid cycle beside the normal load, holding the bid data
 * in a field until it can be handed over. ShowBanner, HideBanner and the load failure handler
 * share the banner fields.
 */
using Harborlin.Ads.Simulated;
using Platform;

namespace Harborlin.Ads;

/// <summary>
/// The "ironsource" provider, over the stand-in of its mediation SDK: one slot per kind, ad information from the
/// last callback of each kind, pre-bid network data handed over with the next request, and a banner that is loaded
/// again after a failure while it should be shown.
/// </summary>
public class IronSourceAdProvider : MediationAdProvider
{
    public const string AppKeyRemoteKey = "ads_ironsource_android_sdk_key";
    /// <summary>
    /// Remote setting in milliseconds: the wait between a failed banner load and the next try.
    /// </summary>
    public const string BannerReloadFrequencyKey = "ads_banner_reload_frequency";

    /// <summary>
    /// Each slot moves from NotLoaded to Loading to Loaded, and back to NotLoaded once the bid is
    /// handed over or the request fails. A new bid is requested only from NotLoaded, so at most one
    /// per slot is pending or waiting.
    /// </summary>
    public enum AmazonAdRequestStatus
    {
        NotLoaded = 0,
        Loading = 1,
        Loaded = 2,
    }

    private SimulatedAd? currentInterstitialAdInfo;
    private AmazonAdRequestStatus amazonInterstitialAdRequestStatus;
    private string? amazonInterstitialNetworkData;
    private SimulatedAd? currentRewardedAdInfo;
    private SimulatedAd? currentBannerAdInfo;
    /// <summary>
    /// False after a failed load as well as before the first one; ShowBanner then loads instead of
    /// only displaying.
    /// </summary>
    private bool bannerCreated;
    private bool bannerShouldBeShown;
    private BannerPosition bannerCreatedForPosition;
    private AmazonAdRequestStatus amazonBannerAdRequestStatus;
    private string? amazonBannerNetworkData;

    /// <summary>
    /// Read again at each use, while the handlers are attached once. An override has to keep
    /// returning the same instance, or loads would go to an SDK whose events nobody hears.
    /// </summary>
    protected virtual SimulatedIronSourceSdk Sdk => SimulatedIronSourceSdk.Instance;

    public override string Name => "ironsource";
    public override string LogPrefix => "ironSourceSDK [HRL]";
    protected override string PrebidMediationName => "ironsource";

    public override string InterstitialAdUnit => SimulatedIronSourceSdk.InterstitialInstance;
    public override string RewardedVideoAdUnit => SimulatedIronSourceSdk.RewardedInstance;
    public override string BannerAdUnit => SimulatedIronSourceSdk.BannerInstance;
    /// <summary>
    /// Builds a new object on each read. The stored ad is not cleared when the ad closes, so the
    /// last one stays readable until another callback replaces it.
    /// </summary>
    public sealed override AdInfo InterstitialAdInfo => InfoOf(currentInterstitialAdInfo);
    public sealed override AdInfo RewardedVideoAdInfo => InfoOf(currentRewardedAdInfo);
    public override AdInfo BannerAdInfo => InfoOf(currentBannerAdInfo);
    internal sealed override AdInfoValues InterstitialInfoValues => ValuesOf(currentInterstitialAdInfo);
    internal sealed override AdInfoValues RewardedInfoValues => ValuesOf(currentRewardedAdInfo);

    /// <summary>The pre-bid status of the interstitial slot.</summary>
    public AmazonAdRequestStatus InterstitialPrebidStatus => amazonInterstitialAdRequestStatus;

    /// <summary>
    /// The creative id is the literal text "null", not a null reference; ValuesOf must give the
    /// same values as this method.
    /// </summary>
    private static AdInfo InfoOf(SimulatedAd? ad) => ad is null
        ? new AdInfo()
        : new AdInfo { AdUnit = ad.InstanceId, NetworkName = ad.Network, CreativeId = "null", Revenue = ad.Revenue };

    private static AdInfoValues ValuesOf(SimulatedAd? ad) => ad is null
        ? AdInfoValues.Of(Empty)
        : new AdInfoValues(ad.InstanceId, ad.Network, "null", ad.Revenue);

    // What an info object holds for no ad (read, never handed out).
    private static readonly AdInfo Empty = new();

    protected override void StartMediationSdk()
    {
        // The handlers are attached before Init at the end, so a callback raised during Init is
        // not missed.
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
            // A failure may come without an ad; the information from the earlier callback is then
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
            // Listeners are told the ad is hidden before the show is ended.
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
            // Only records the reward; OnRewardedHidden runs later, from the closed handler.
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
            // Must be cleared before the reload: otherwise ShowBanner would take its display-only
            // branch for the same position and load nothing.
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
        // Rewarded videos are loaded by the explicit call in RequestRewardedVideo.
        sdk.ManualLoadRewardedVideo = true;
        sdk.Init(Setting(AppKeyRemoteKey));
    }

    public override void RequestInterstitialAd()
    {
        if (!Initialized) return;
        InterstitialAdIsLoading = true;
        // A finished bid goes to the SDK before the load it is meant for, and is then dropped so
        // that it is used once. With no bid ready, the load goes ahead without one.
        if (amazonInterstitialAdRequestStatus == AmazonAdRequestStatus.Loaded)
        {
            if (!string.IsNullOrEmpty(amazonInterstitialNetworkData)) Sdk.SetNetworkData(SimulatedPrebidSdk.NetworkKey, amazonInterstitialNetworkData);
            amazonInterstitialNetworkData = null;
            amazonInterstitialAdRequestStatus = AmazonAdRequestStatus.NotLoaded;
        }
        Sdk.LoadInterstitial();
        // Fetches the bid for the following request, not this one. It has to come after the
        // hand-over above, because it returns at once while the status is still Loaded.
        LoadAmazonInterstitial();
    }

    private void LoadAmazonInterstitial()
    {
        if (!amazonSdkInitialized || amazonInterstitialAdRequestStatus != AmazonAdRequestStatus.NotLoaded) return;
        amazonInterstitialAdRequestStatus = AmazonAdRequestStatus.Loading;
        Prebid.RequestInterstitial(Setting(AmazonInterstitialIdKey), bid =>
        {
            amazonInterstitialNetworkData = bid.NetworkDataFor("interstitial");
            // Loaded is set even when the bid carries no network data; the next request then skips
            // the hand-over but still resets the status.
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
        // The same position reuses the existing banner; a different one destroys it and loads
        // again.
        if (bannerCreated && bannerCreatedForPosition == position)
        {
            Sdk.DisplayBanner();
            return;
        }
        if (bannerCreated) Sdk.DestroyBanner();
        LoadAmazonBanner();
        // Positions other than Top, including 0 from a configuration without one, load at the
        // bottom. The field below keeps the position as asked, so a repeated call with 0 still
        // matches.
        Sdk.LoadBanner(position == BannerPosition.Top ? BannerPosition.Top : BannerPosition.Bottom);
        bannerCreated = true;
        bannerShouldBeShown = true;
        bannerCreatedForPosition = position;
        Sdk.DisplayBanner();
    }

    private void LoadAmazonBanner()
    {
        if (!amazonSdkInitialized || amazonBannerAdRequestStatus != AmazonAdRequestStatus.NotLoaded) return;
        amazonBannerAdRequestStatus = AmazonAdRequestStatus.Loading;
        Prebid.RequestBanner(Setting(AmazonBannerIdKey), 320, 50, bid =>
        {
            amazonBannerNetworkData = bid.NetworkDataFor("banner");
            amazonBannerAdRequestStatus = AmazonAdRequestStatus.Loaded;
        }, _ => amazonBannerAdRequestStatus = AmazonAdRequestStatus.NotLoaded);
    }

    private void OnBannerLoaded(SimulatedAd ad)
    {
        currentBannerAdInfo = ad;
        // A bid that is ready when a banner loads is handed over here, which frees the slot for
        // the request that follows.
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
        // Without a setting the wait is 10000 ms, or 10 seconds; a negative value becomes 0.
        var milliseconds = SDK.RemoteConfig.GetIntWithExplicitDefaultValue(BannerReloadFrequencyKey, 10000);
        await Wait.RealDelay(TimeSpan.FromMilliseconds(Math.Max(0, milliseconds)));
        // Checked after the wait, so a HideBanner call in the meantime cancels the reload. The
        // position is also read now, so the latest one created is used.
        if (bannerShouldBeShown) ShowBanner(bannerCreatedForPosition);
    }

    public override void HideBanner()
    {
        if (!Initialized) return;
        // The banner is hidden but not destroyed: bannerCreated stays set, and ShowBanner at the
        // same position can display it without a new load.
        bannerShouldBeShown = false;
        Sdk.HideBanner();
    }

    /// <summary>
    /// Has no Initialized check, so consent can be set before the SDK has started.
    /// </summary>
    public override void SetGDPRConsentStatus(bool status) => Sdk.Consent = status;
}
