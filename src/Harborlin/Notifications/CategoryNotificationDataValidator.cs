namespace Harborlin.Notifications;

/// <summary>The category id is not empty.</summary>
public sealed class CategoryNotificationDataValidator : INotificationDataValidator
{
    public bool IsValid(NotificationData data, NotificationTimeData timeData) => !string.IsNullOrEmpty(data.CategoryIdentifier);
}
