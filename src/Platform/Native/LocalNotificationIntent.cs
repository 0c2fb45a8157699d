namespace Platform.Native;

/// <summary>A notification as the package reports it back: its id, its channel and what it was sent with.</summary>
public sealed record LocalNotificationIntent(int Id, string Channel, LocalNotification Notification);
