/*
 * Shared failure codes for simulated loads and shows; both mediation SDKs answer a show without a
 * held ad with NotReady.
 */
namespace Harborlin.Ads.Simulated;

/// <summary>Error codes of the simulated network.</summary>
public static class SimulatedErrorCodes
{
    public const int NoFill = 204;
    public const int NetworkError = -1009;
    public const int AdExpired = -5603;
    public const int AlreadyShowing = -23;
    public const int DisplayFailed = -5602;
    public const int NotReady = -24;
}
