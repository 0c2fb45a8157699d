namespace Harborlin.PushNotifications;

/// <summary>One notification as the push client gives it: its id and its additional data.</summary>
public sealed record PushNotification(string? NotificationId, Dictionary<string, object?>? AdditionalData);
