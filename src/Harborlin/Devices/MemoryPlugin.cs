namespace Harborlin;

public static class MemoryPlugin
{
    public const string TotalMemoryAnalyticsKey = "memory_total";
    public const string AvailableMemoryAnalyticsKey = "memory_available";
    public const string IsLowMemoryAnalyticsKey = "memory_is_low";

    /// <summary>The device's memory; a failure of the plugin reaches the caller.</summary>
    public static MemoryInfo GetMemoryInfo() => DevicePlugins.Current.GetMemoryInfo();
}
