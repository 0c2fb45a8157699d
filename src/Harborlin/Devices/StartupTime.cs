namespace Harborlin;

public static class StartupTime
{
    public static bool Initialized() => true;

    /// <summary>Milliseconds since the application was created; a failure of the plugin reaches the caller.</summary>
    public static long GetTimeFromStartup() => DevicePlugins.Current.TimeSinceOnCreate();

    /// <summary>The process-time measure of other platforms: always 0 here.</summary>
    public static long GetTimeFromStartupSysctl() => 0;
}
