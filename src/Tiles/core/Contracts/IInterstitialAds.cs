namespace Tiles;

/// <summary>
/// The game ad manager as the game flows ask it for interstitials. The completion runs exactly once: at once when
/// no ad is shown, after the ad otherwise; callers continue their flow from it.
/// </summary>
public interface IInterstitialAds
{
    void ShowInterstitial(string? placement, Action completed);
}
