namespace Harborlin.Notifications;

/// <summary>One rule a request must pass.</summary>
public interface INotificationDataValidator
{
    bool IsValid(NotificationData data, NotificationTimeData timeData);
}
