namespace Harborlin.PushNotifications;

/// <summary>The push configuration asset "OneSignalConfig".</summary>
public sealed class OneSignalConfig
{
    public const string ResourceName = "OneSignalConfig";

    /// <summary>The push service's app id for this app.</summary>
    #pragma warning disable IDE1006 // the members carry the configuration asset's key names
    public string? appId { get; set; }

    public bool askPermissionOnStart { get; set; } = true;

    /// <summary>Seconds between the start and the permission request.</summary>
    public float askPermissionDelay { get; set; } = 4f;

    /// <summary>Do not display notifications that arrive while the app is in the foreground.</summary>
    public bool disableInFocusNotifications { get; set; }
    #pragma warning restore IDE1006
}
