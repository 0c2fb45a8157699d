using Platform;

namespace Harborlin.Notifications;

/// <summary>The fire date is not earlier than now.</summary>
public sealed class FireTimeNotificationDataValidator : INotificationDataValidator
{
    public bool IsValid(NotificationData data, NotificationTimeData timeData) => timeData.FireDate >= Clock.Provider.GetUtcNow();
}
