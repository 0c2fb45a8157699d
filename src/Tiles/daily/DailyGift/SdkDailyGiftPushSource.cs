/*
 * Relays the SDK's opened-push event and pending payload to the daily gift, from construction
 * until Dispose.
 */
using Harborlin;
using Harborlin.PushNotifications;

namespace Tiles;

/// <summary>The SDK's push notifications.</summary>
public sealed class SdkDailyGiftPushSource : IDailyGiftPushSource, IDisposable
{
    /// <summary>
    /// Held so that Dispose detaches from the same instance the constructor attached to.
    /// </summary>
    private readonly IPushNotifications push = SDK.PushNotifications;

    public SdkDailyGiftPushSource() => push.OnPushNotificationOpened += Raise;

    public event Action? PushNotificationOpened;

    public Dictionary<string, object?>? PopPendingPushNotificationPayload() => push.PopPendingPushNotificationPayload();

    public void Dispose() => push.OnPushNotificationOpened -= Raise;

    private void Raise() => PushNotificationOpened?.Invoke();
}
