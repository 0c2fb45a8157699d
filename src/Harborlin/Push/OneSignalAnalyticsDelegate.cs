/*
 * Turns push callbacks into events on the analytics facade. The permission methods log a bare
 * event, while the two notification methods share LogNotification, which passes on the template id
 * from the payload and no other key.
 */
using Harborlin.Analytics;

namespace Harborlin.PushNotifications;

/// <summary>The default push analytics: the SDK's own events through the analytics facade.</summary>
public class OneSignalAnalyticsDelegate : IPushNotificationsAnalyticsDelegate
{
    public const string TemplateIdKey = "template_id";

    /// <summary>
    /// Called again for each event, so a facade set on the SDK after this object was built is still
    /// found.
    /// </summary>
    private readonly Func<Analytics.Analytics?> analytics;

    public OneSignalAnalyticsDelegate(Func<Analytics.Analytics?>? analytics = null) =>
        this.analytics = analytics ?? (() => SDK.Analytics as Analytics.Analytics);

    public void LogPermissionAuthorized() => analytics()?.LogEvent(AnalyticEvents.PushNotificationPermissionAuthorized);

    public void LogPermissionDenied() => analytics()?.LogEvent(AnalyticEvents.PushNotificationPermissionDenied);

    public void LogNotificationReceived(Dictionary<string, object?> payload) => LogNotification(AnalyticEvents.PushNotificationReceived, payload);

    public void LogNotificationOpened(Dictionary<string, object?> payload) => LogNotification(AnalyticEvents.PushNotificationOpened, payload);

    private void LogNotification(string eventName, Dictionary<string, object?> payload)
    {
        // Without a facade the event is dropped, not queued.
        if (analytics() is not { } facade) return;
        var eventPayload = new Dictionary<string, string?>();
        // The key is added only when the payload has it; a numeric id 42 becomes "42".
        if (payload.TryGetValue(TemplateIdKey, out var templateId)) eventPayload[TemplateIdKey] = Convert.ToString(templateId, System.Globalization.CultureInfo.InvariantCulture);
        facade.LogEvent(eventName, "type", null, facade.GameType, ScreenNames.Notification, eventPayload);
    }
}
