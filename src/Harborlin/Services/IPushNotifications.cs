namespace Harborlin.PushNotifications;

/// <summary>Remote push notifications.</summary>
public interface IPushNotifications
{
    event Action? OnPushNotificationOpened;

    event Action? OnPushNotificationReceived;

    event Action<PermissionStatus>? OnPermissionStatusChanged;

    /// <summary>The device's push token; null before the start or without a subscription.</summary>
    string? PushToken { get; }

    /// <summary>The push service's user id; null before the start or without a subscription.</summary>
    string? UserId { get; }

    PermissionStatus PermissionStatus { get; }

    IPushNotificationsAnalyticsDelegate AnalyticsDelegate { get; set; }

    /// <summary>Schedules the push client's start on the SDK's host object; called once by <c>SDK.Init</c>.</summary>
    void Init();

    /// <summary>Runs <paramref name="callback"/> now when the client is started, else right after the start.</summary>
    void OnFinish(Action callback);

    string? GetTag(string tagName);

    /// <summary>Stores the tag and sends it once the first tag synchronisation has finished; callers need not wait.</summary>
    Task SetTag(string tagName, string tagValue);

    Task DeleteTag(string tagName);

    void DeleteAllTags();

    /// <summary>Prompts the user; true exactly when the permission is then authorised.</summary>
    Task<bool> AskForPermissionsAsync();

    /// <summary>The payload of the last opened notification, handed out once; null when there is none.</summary>
    Dictionary<string, object?>? PopPendingPushNotificationPayload();
}
