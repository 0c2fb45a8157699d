/*
 * Forwards to AdsConfigManager; asking is no pure query, since a yes for a configured placement
 * counts as shown.
 */
namespace Harborlin.Ads;

/// <summary>Answers the placement rules.</summary>
public sealed class DefaultInterstitialController(AdsConfigManager adsConfigManager) : IInterstitialController
{
    public bool ShouldShowForPlacement(string placementId) => adsConfigManager.CheckIfInterstitialAvailableForPlacement(placementId);
}
