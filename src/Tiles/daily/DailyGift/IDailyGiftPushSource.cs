namespace Tiles;

/// <summary>The push notifications the daily gift reads: the opened payload (handed out once) and the opened event.</summary>
public interface IDailyGiftPushSource
{
    event Action? PushNotificationOpened;

    Dictionary<string, object?>? PopPendingPushNotificationPayload();
}
