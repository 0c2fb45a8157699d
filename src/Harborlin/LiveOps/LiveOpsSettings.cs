namespace Harborlin.LiveOps;

/// <summary>The client's build setting: "liveops_timeout_seconds", the time-out of one call (30 s).</summary>
public static class LiveOpsSettings
{
    public const string RequestTimeoutSetting = "liveops_timeout_seconds";

    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(30);

    public static TimeSpan RequestTimeout => BuildSettings.GetSeconds(RequestTimeoutSetting, DefaultRequestTimeout, "[HRLLiveOps]");
}
