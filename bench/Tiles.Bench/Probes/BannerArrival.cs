#if DEBUG_SCENES
using Harborlin.Ads.Simulated;

namespace Tiles.Bench;

/// <summary>
/// For the window probes: with TILES_BENCH_BANNER_FAILS_FIRST=1 the simulated mediation network's first banner load
/// fails, so its banner arrives by the network's own retry (BannerRetrySeconds later) in the board's steady play, where
/// the frame it arrives on is measured. TILES_BENCH_BANNER_RETRY sets the retry's seconds (default the network's 10).
/// </summary>
internal static class BannerArrival
{
    public const string Variable = "TILES_BENCH_BANNER_FAILS_FIRST";
    public const string RetryVariable = "TILES_BENCH_BANNER_RETRY";

    public static void ArrangeIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        var network = SimulatedMaxSdk.Instance.Network;
        network.Script(SimulatedAdKind.Banner, SimulatedLoad.Error());
        if (float.TryParse(Environment.GetEnvironmentVariable(RetryVariable), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var seconds))
            network.Settings.BannerRetrySeconds = seconds;
        Console.WriteLine($"bench: the first banner load fails; retry after {network.Settings.BannerRetrySeconds} s");
    }
}
#endif
