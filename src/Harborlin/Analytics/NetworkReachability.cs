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
/// is up, else offline. Tests install their own answer.
/// </summary>
public static class NetworkReachability
{
    private static Func<Reachability> current = Desktop;

    static NetworkReachability() => StaticState.Register(() => current = Desktop);

    public static Reachability Current => current();

    public static void Use(Func<Reachability>? reachability) => current = reachability ?? Desktop;

    private static Reachability Desktop()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? Reachability.ReachableViaLocalAreaNetwork : Reachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return Reachability.NotReachable;
        }
    }
}
