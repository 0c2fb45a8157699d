using Platform;
using Platform.Scene;

namespace Harborlin.PushNotifications;

/// <summary>Runs the push start flow when the engine starts it on the SDK's host object.</summary>
public sealed class PushNotificationsStarter : Component
{
    internal OneSignal3PushNotifications? Owner { get; set; }

    protected override void Start() => Owner?.StartFlow().Forget("[HRLSDK] push start");
}
