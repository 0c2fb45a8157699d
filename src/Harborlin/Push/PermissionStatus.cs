namespace Harborlin.PushNotifications;

/// <summary>The notification permission (the push client's values, one to one by number).</summary>
public enum PermissionStatus
{
    NotDetermined = 0,
    Denied = 1,
    Authorized = 2,
    Provisional = 3,
    Ephemeral = 4,
}
