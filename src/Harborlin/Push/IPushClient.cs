namespace Harborlin.PushNotifications;

/// <summary>
/// The push-notification service's client, a platform component. Its callbacks may arrive on its own threads; work on
/// the SDK's state goes through <see cref="RunOnMainThread"/>.
/// </summary>
public interface IPushClient
{
    void SetNotificationOpenedHandler(Action<PushOpenedResult> handler);

    /// <summary>The handler answers what to display of a notification arriving in the foreground: the notification, or null for nothing.</summary>
    void SetNotificationWillShowInForegroundHandler(Func<PushNotification, PushNotification?> handler);

    /// <summary>The handler gets the new and the previous permission (numbers as <see cref="PermissionStatus"/>).</summary>
    void SetPermissionObserver(Action<int, int> handler);

    void Initialize(string appId);

    int Permission { get; }

    /// <summary>Null before the client is initialised or when it has no subscription.</summary>
    PushSubscriptionState? SubscriptionState { get; }

    /// <summary>Prompts the user; true when the user accepted.</summary>
    Task<bool> PromptForPushNotificationsWithUserResponse();

    /// <summary>All tags of the user on the service; null when there are none.</summary>
    Task<Dictionary<string, object?>?> GetTags();

    Task SendTag(string key, string value);

    Task DeleteTag(string key);

    /// <summary>The client's main-thread dispatcher.</summary>
    void RunOnMainThread(Action work);
}
