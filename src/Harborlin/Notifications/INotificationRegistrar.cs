namespace Harborlin.Notifications;

/// <summary>A platform back end of the notification scheduler.</summary>
public interface INotificationRegistrar
{
    event Action<NotificationCallbackData>? AppLaunchFromPushDetected;
    event Action<string, List<NotificationCallbackData>>? AppLaunchDeliveredDetected;
    event Action<NotificationCallbackData>? RuntimePushClickDetected;
    event Action<NotificationCallbackData>? RuntimePushDetected;
    event Func<int, int>? BadgesCountUpdated;

    void Initialize();

    void Dispose();

    void CancelNotification(string id, string categoryId);

    void CancelAllNotifications();

    void ResetCategory(string categoryId);

    /// <summary>The ids of the notifications sent, in decimal; none when nothing was sent.</summary>
    string[]? RegisterNotification(NotificationData data, NotificationTimeData timeData);

    Task<bool> RequestAuthorization();

    void OnApplicationFocused(bool focus, string? categoryIdToCheck);

    /// <summary>One step: reports the stored notifications of the category the package delivered.</summary>
    void CheckAppLaunchDelivered(string categoryId);
}
