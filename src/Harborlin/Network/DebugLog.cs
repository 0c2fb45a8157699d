using Platform;

namespace Harborlin;

/// <summary>
/// The SDK's informational lines, written only while the SDK's debug switch is on. Errors always reach the log.
/// </summary>
internal static class DebugLog
{
    private static Func<bool> enabled = () => false;

    static DebugLog() => StaticState.Register(() => enabled = () => false);

    /// <summary>Where the debug switch is read from.</summary>
    public static void UseSwitch(Func<bool> debugEnabled) => enabled = debugEnabled;

    public static bool Enabled => enabled();

    public static void Write(string line)
    {
        if (enabled()) Log.Info(line);
    }
}
