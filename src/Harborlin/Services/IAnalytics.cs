namespace Harborlin.Analytics;

/// <summary>The analytics facade through which every event reaches the trackers.</summary>
public interface IAnalytics
{
    /// <summary>Creates and starts the trackers and the session helper; called once by <c>SDK.Init</c>.</summary>
    void Init();

    /// <summary>"App_First_Open" on the first start-up.</summary>
    void LogIfAppFirstStartup();

    /// <summary>"LAT" or "NOT_LAT" on the first start-up; does not hold the caller.</summary>
    void LogAdTrackingStatus();

    /// <summary>"App_Update" when the app version differs from the previous start's.</summary>
    void LogIfAppUpdated();

    /// <summary>"App_Start_Time_First" or "App_Start_Time" with the three start-up measures in milliseconds.</summary>
    void LogAppStartTime(long inhouseMilliseconds, long engineMilliseconds, long sysctlMilliseconds, bool firstStartup);

    /// <summary>Completes when the crash-reporting service's dependency check has finished, whatever its result.</summary>
    Task CrashReportingReady { get; }
}
