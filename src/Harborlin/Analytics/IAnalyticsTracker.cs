/*
 * Lets callers log an event without depending on a concrete tracker.
 */
namespace Harborlin.Analytics;

public interface IAnalyticsTracker
{
    void LogEvent(Event analyticsEvent, DateTime? timestamp = null);
}
