/*
 * Stands in for a device back end by turning schedule, cancel and reset requests into log lines;
 * nothing is sent or stored. Events are raised from Initialize alone, with blank payloads, so
 * handlers must be attached before it runs.
 */
using System.Globalization;
using Platform;

namespace Harborlin.Notifications;

/// <summary>A back end that only writes log lines.</summary>
public sealed class MockNotificationRegistrar : INotificationRegistrar
{
    public event Action<NotificationCallbackData>? AppLaunchFromPushDetected;
    public event Action<string, List<NotificationCallbackData>>? AppLaunchDeliveredDetected;
    public event Action<NotificationCallbackData>? RuntimePushClickDetected;
    public event Action<NotificationCallbackData>? RuntimePushDetected;
    public event Func<int, int>? BadgesCountUpdated;

    public void Initialize()
    {
        AppLaunchFromPushDetected?.Invoke(new NotificationCallbackData());
        // The list is null here, whereas the Android back end passes an empty one when nothing was
        // delivered, so handlers must accept both.
        AppLaunchDeliveredDetected?.Invoke(string.Empty, null!);
        RuntimePushClickDetected?.Invoke(new NotificationCallbackData());
        RuntimePushDetected?.Invoke(new NotificationCallbackData());
        // Reads the delegate without invoking it, so badge handlers do not run.
        _ = BadgesCountUpdated;
    }

    public void Dispose()
    {
    }

    public void CancelNotification(string id, string categoryId) => SDK.Log("Cancel notification " + categoryId);

    public void CancelAllNotifications() => SDK.Log("Cancel all notifications");

    public void ResetCategory(string categoryId) => SDK.Log("Clear category " + categoryId);

    public string[]? RegisterNotification(NotificationData data, NotificationTimeData timeData)
    {
        // Shifts the same instant into the local zone for the log; 18:00 UTC in a +2 zone prints
        // as 20:00:00, without the date.
        var local = TimeZoneInfo.ConvertTime(timeData.FireDate, Clock.LocalZone);
        SDK.Log("Schedule notification " + data.CategoryIdentifier + " at " + local.ToString("T", CultureInfo.InvariantCulture));
        // Null tells the caller that nothing was sent.
        return null;
    }

    public Task<bool> RequestAuthorization() => Task.FromResult(true);

    public void OnApplicationFocused(bool focus, string? categoryIdToCheck)
    {
    }

    public void CheckAppLaunchDelivered(string categoryId)
    {
    }
}
