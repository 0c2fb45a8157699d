namespace Harborlin.Ads;

/// <summary>
/// The contract between the ad manager and one mediation SDK. The subclass keeps the loading and loaded flags, raises
/// the callbacks (all on the main thread) and calls a show's callback exactly once when the ad flow has ended; the
/// manager requests only while both flags of a kind are false and asks nothing before <see cref="Initialized"/>.
/// When a show ends the provider asks the manager for the next ad; when it chooses an interstitial unit it asks
/// <see cref="InterstitialAdUnitOverride"/> first.
/// </summary>
public abstract class AdProvider
{
    // Plain multicast fields: the manager adds its handlers, the subclass invokes them.
    public Action? InterstitialAdClicked;
    public Action? InterstitialAdShown;
    public Action? InterstitialAdHidden;
    public Action? InterstitialAdLoaded;
    public Action<string>? InterstitialAdFailedToLoad;
    public Action<string>? InterstitialAdFailedToDisplay;
    public Action? InterstitialAdExpired;
    public Action? RewardedAdClicked;
    public Action? RewardedAdShown;
    public Action? RewardedAdHidden;
    public Action? RewardedAdLoaded;
    public Action<string>? RewardedAdFailedToLoad;
    public Action<string>? RewardedAdFailedToDisplay;
    public Action? RewardedAdExpired;
    public Action? BannerAdClicked;
    public Action? BannerAdLoaded;

    protected AdUnitsConfig? adUnitsConfig;

    protected AdProvider()
    {
    }

    public bool InterstitialAdIsLoading { get; protected set; }
    public bool InterstitialAdIsLoaded { get; protected set; }

    /// <summary>Set by the manager: the cross-promotion unit the next interstitial request should load, or empty.</summary>
    public Func<string?>? InterstitialAdUnitOverride { get; set; }

    public bool RewardedVideoIsLoading { get; protected set; }
    public bool RewardedVideoIsLoaded { get; protected set; }

    public abstract bool Initialized { get; }

    /// <summary>The name the manager selects the provider by.</summary>
    public abstract string Name { get; }

    public virtual string LogPrefix => string.Empty;

    public virtual void Initialize(AdUnitsConfig? adUnitsConfig) => this.adUnitsConfig = adUnitsConfig;

    public virtual bool InterstitialAdsAvailable => false;
    public virtual string InterstitialAdUnit => string.Empty;
    public virtual AdInfo InterstitialAdInfo => new();
    public abstract void RequestInterstitialAd();
    public abstract void ShowInterstitialAd(Action callback);
    public virtual void CheckIfInterstitialAdExpired() { }

    public virtual bool RewardedVideoAdsAvailable => false;
    public virtual string RewardedVideoAdUnit => string.Empty;
    public virtual AdInfo RewardedVideoAdInfo => new();
    public abstract void RequestRewardedVideo();
    public abstract void ShowRewardedVideo(Action<bool> callback);
    public virtual void CheckIfRewardedVideoExpired() { }

    public virtual bool BannerAdsAvailable => false;
    public virtual string BannerAdUnit => string.Empty;
    public virtual AdInfo BannerAdInfo => new();

    /// <summary>
    /// What an <see cref="AdInfo"/> holds, as values: for a reader that only copies them (the load event's payload).
    /// The creative id is <paramref name="GivenCreativeId"/>, or when that is null, the id of <see cref="CreativeOf"/>,
    /// read only when asked for (so a payload can take it from the ad without its text being made).
    /// </summary>
    internal readonly record struct AdInfoValues(string AdUnit, string NetworkName, string? GivenCreativeId, double Revenue)
    {
        public static AdInfoValues Of(AdInfo info) => new(info.AdUnit, info.NetworkName, info.CreativeId, info.Revenue);

        /// <summary>The filled ad whose creative id this is, when <see cref="GivenCreativeId"/> is null.</summary>
        public Simulated.SimulatedAd? CreativeOf { get; init; }

        public string CreativeId => GivenCreativeId ?? CreativeOf?.CreativeId ?? "null";

        /// <summary>Sets <paramref name="key"/> of <paramref name="payload"/> to the creative id (the same text either way).</summary>
        public Analytics.EventParameters SetCreativeId(Analytics.EventParameters payload, string key) =>
            GivenCreativeId is null && CreativeOf is { } ad ? ad.SetCreativeId(payload, key) : payload.Set(key, CreativeId);
    }

    /// <summary>
    /// The values <see cref="InterstitialAdInfo"/> gives; a provider that has them without making the info object
    /// gives them directly (its info property is then sealed, so the two cannot part).
    /// </summary>
    internal virtual AdInfoValues InterstitialInfoValues => AdInfoValues.Of(InterstitialAdInfo);

    /// <summary>The values <see cref="RewardedVideoAdInfo"/> gives, as <see cref="InterstitialInfoValues"/> for the interstitial.</summary>
    internal virtual AdInfoValues RewardedInfoValues => AdInfoValues.Of(RewardedVideoAdInfo);
    public abstract void ShowBanner(BannerPosition position);
    public abstract void HideBanner();
    public virtual BannerType GetBannerType() => BannerType.Banner;

    public virtual void SetGDPRConsentStatus(bool status) { }

    public virtual void ShowMediationDebugger() { }

    /// <summary>The Android identifier of an iOS/Android pair.</summary>
    protected string GetPlatformId(string ios, string android) => android;
}
