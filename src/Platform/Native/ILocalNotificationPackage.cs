namespace Platform.Native;

/// <summary>
/// The device's local-notification service: channels, notifications sent with an id the caller chooses, their status,
/// the notification whose tap brought the app up, and callbacks while the app runs.
/// </summary>
public interface ILocalNotificationPackage
{
    /// <summary>Whether the user lets the app post notifications.</summary>
    bool NotificationsAllowed { get; }

    IReadOnlyList<LocalNotificationChannel> GetChannels();

    void RegisterChannel(LocalNotificationChannel channel);

    void DeleteChannel(string id);

    void SendNotification(int id, string channel, LocalNotification notification);

    /// <summary>Cancels the notification, scheduled or shown.</summary>
    void CancelNotification(int id);

    /// <summary>Removes only the shown instance; a repeating notification goes on.</summary>
    void CancelDisplayedNotification(int id);

    void CancelAllNotifications();

    LocalNotificationStatus GetStatus(int id);

    /// <summary>The last notification whose tap brought the app up; none when the app was not opened by a tap.</summary>
    LocalNotificationIntent? GetLastNotificationIntent();

    /// <summary>A notification was delivered while the app runs.</summary>
    event Action<LocalNotificationIntent>? NotificationReceived;

    /// <summary>A tap on a notification brought the running app up (<see cref="GetLastNotificationIntent"/> now names it).</summary>
    event Action<LocalNotificationIntent>? NotificationOpened;
}
