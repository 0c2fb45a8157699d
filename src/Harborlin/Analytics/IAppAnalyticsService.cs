namespace Harborlin.Analytics;

/// <summary>The app analytics service as the tracker sees it (on the desktop, <see cref="DesktopAppAnalyticsService"/>).</summary>
public interface IAppAnalyticsService
{
    /// <summary>The dependency check-and-fix: true when the service is available.</summary>
    Task<bool> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    void SetUserProperty(string key, string? value);
}
