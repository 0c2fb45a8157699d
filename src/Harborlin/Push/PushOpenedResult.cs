namespace Harborlin.PushNotifications;

/// <summary>An opened notification: the notification (none when the client has lost it), what was tapped and the action's id.</summary>
public sealed record PushOpenedResult(PushNotification? Notification, string? ActionType, string? ActionId);
