using Platform;

namespace Tiles;

/// <summary>What the command line asked of the daily challenge for this process.</summary>
public static class DailyChallengeLaunch
{
    static DailyChallengeLaunch() => StaticState.Register(() => PlayOnStart = false);

    /// <summary>"--play-dc": the first map scene plays today's segment instead of showing the map.</summary>
    public static bool PlayOnStart { get; set; }
}
