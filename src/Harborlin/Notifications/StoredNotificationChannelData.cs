namespace Harborlin.Notifications;

/// <summary>The stored notifications of one category.</summary>
public sealed class StoredNotificationChannelData
{
    public string? channelId;
    public List<StoredNotificationData> notifications = new();
}
