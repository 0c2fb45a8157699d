namespace Harborlin.Notifications;

/// <summary>One scheduled notification as stored: its platform id, category and intent data.</summary>
public sealed class StoredNotificationData
{
    public int id;
    public string? channelId;
    public string? data;
}
