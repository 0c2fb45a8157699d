namespace Harborlin.PushNotifications;

/// <summary>The device's push subscription: token and the service's user id.</summary>
public sealed record PushSubscriptionState(string? PushToken, string? UserId);
