namespace Harborlin.PushNotifications;

/// <summary>Receives the push analytics calls; the game installs its own.</summary>
public interface IPushNotificationsAnalyticsDelegate
{
    void LogPermissionAuthorized();

    void LogPermissionDenied();

    void LogNotificationReceived(Dictionary<string, object?> payload);

    void LogNotificationOpened(Dictionary<string, object?> payload);
}
