namespace Harborlin.Ads;

/// <summary>A provider that shows nothing: interstitial shows end at once, a rewarded video only after <see cref="DebugLoadRewardedVideo"/>.</summary>
public class DummyAdProvider : AdProvider
{
    public override bool Initialized => true;
    public override string Name => "dummy";
    public override bool InterstitialAdsAvailable => true;
    public override bool RewardedVideoAdsAvailable => true;

    public override void RequestInterstitialAd() { }

    public override void ShowInterstitialAd(Action callback) => callback();

    public override void RequestRewardedVideo() { }

    public override void ShowRewardedVideo(Action<bool> callback)
    {
        RewardedVideoIsLoaded = false;
        callback(true);
    }

    public override void ShowBanner(BannerPosition position) { }

    public override void HideBanner() { }

    /// <summary>Marks a rewarded video as loaded (a debugging hook).</summary>
    public void DebugLoadRewardedVideo() => RewardedVideoIsLoaded = true;
}
