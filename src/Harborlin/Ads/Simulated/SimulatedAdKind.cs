/*
 * Numbers the ad kinds from zero as array indexes, in `KindNames` order.
 */
namespace Harborlin.Ads.Simulated;

public enum SimulatedAdKind
{
    Interstitial,
    Rewarded,
    Banner,
}
