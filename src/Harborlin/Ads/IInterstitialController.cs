namespace Harborlin.Ads;

/// <summary>Decides whether an interstitial may be shown at a placement.</summary>
public interface IInterstitialController
{
    bool ShouldShowForPlacement(string placementId);
}
