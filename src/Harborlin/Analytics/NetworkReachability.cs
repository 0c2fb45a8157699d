using System.Net.NetworkInformation;
using Platform;

namespace Harborlin.Analytics;

/// <summary>How the device reaches the network, as the event backend records it.</summary>
public enum Reachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>
/// The device's network state. A desktop has no carrier network: it is on the local network whenever an interface
/// is up, else offline. Asking the system walks every interface, so the answer is kept for a second (every event
/// reads it). Tests install their own answer.
/// </summary>
public static class NetworkReachability
{
    private static readonly long CacheTicks = System.Diagnostics.Stopwatch.Frequency;
    private static Func<Reachability> current = Desktop;
    private static Reachability desktopState;
    private static long desktopCheckedAt = long.MinValue;

    static NetworkReachability() => StaticState.Register(() =>
    {
        current = Desktop;
        desktopCheckedAt = long.MinValue;
    });

    public static Reachability Current => current();

    public static void Use(Func<Reachability>? reachability) => current = reachability ?? Desktop;

    private static Reachability Desktop()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (desktopCheckedAt != long.MinValue && now - desktopCheckedAt < CacheTicks) return desktopState;
        try
        {
            desktopState = NetworkInterface.GetIsNetworkAvailable() ? Reachability.ReachableViaLocalAreaNetwork : Reachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            desktopState = Reachability.NotReachable;
        }
        desktopCheckedAt = now;
        return desktopState;
    }
}
