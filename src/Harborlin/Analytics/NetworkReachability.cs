using System.Net.NetworkInformation;
using Platform;

namespace Harborlin.Analytics;

/// <summary>
/// The device's network state. A desktop has no carrier network: it is on the local network whenever an interface
/// is up, else offline. Asking the system walks every interface (files under /proc and /sys on Linux), so it is
/// asked once, at the first read, and then told: the system's availability-changed notice updates the answer from
/// its own thread, and every read (every event, the ads' once-a-second state) costs a field read. Where the system
/// gives no notice the answer is asked again at most every <see cref="RecheckSeconds"/>. Tests install their own answer.
/// </summary>
public static class NetworkReachability
{
    /// <summary>How old the asked answer may grow where the system sends no availability notices.</summary>
    public const int RecheckSeconds = 30;

    private static readonly long RecheckTicks = System.Diagnostics.Stopwatch.Frequency * RecheckSeconds;
    private static Func<Reachability> current = Desktop;
    private static volatile int desktopState = -1;
    private static long desktopCheckedAt;
    private static int listening;

    static NetworkReachability() => StaticState.Register(() =>
    {
        current = Desktop;
        desktopState = -1;
    });

    public static Reachability Current => current();

    public static void Use(Func<Reachability>? reachability) => current = reachability ?? Desktop;

    private static Reachability Desktop()
    {
        var state = desktopState;
        if (state >= 0 && (listening == 1 || System.Diagnostics.Stopwatch.GetTimestamp() - desktopCheckedAt < RecheckTicks)) return (Reachability)state;
        if (Interlocked.Exchange(ref listening, 1) == 0)
        {
            try { NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged; }
            catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException or InvalidOperationException)
            {
                listening = 2; // no notices: ask again now and then
            }
        }
        return Ask();
    }

    private static void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) =>
        desktopState = (int)(e.IsAvailable ? Reachability.ReachableViaLocalAreaNetwork : Reachability.NotReachable);

    private static Reachability Ask()
    {
        Reachability state;
        try
        {
            state = NetworkInterface.GetIsNetworkAvailable() ? Reachability.ReachableViaLocalAreaNetwork : Reachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            state = Reachability.NotReachable;
        }
        desktopCheckedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        desktopState = (int)state;
        return state;
    }
}
