/*
 * Plays the system's notification service in memory: sending, cancelling and channel changes each
 * add a line to Calls, in order, while queries add none. The caller then uses Deliver and Tap to
 * act out what happens to a notification sent earlier, which raises the events.
 */
using Platform.Native;

namespace Platform.Testing;

/// <summary>A local-notification package that keeps what it is told in memory and records every call.</summary>
public sealed class RecordingNotificationPackage : ILocalNotificationPackage
{
    public bool Allowed { get; set; } = true;

    public List<LocalNotificationChannel> Channels { get; } = new();

    public Dictionary<int, (string Channel, LocalNotification Notification, LocalNotificationStatus Status)> Notifications { get; } = new();

    /// <summary>Every notification ever sent, cancelled ones included.</summary>
    public Dictionary<int, (string Channel, LocalNotification Notification)> Sent { get; } = new();

    public List<string> Calls { get; } = new();

    public LocalNotificationIntent? LastIntent { get; set; }

    public bool NotificationsAllowed => Allowed;

    public event Action<LocalNotificationIntent>? NotificationReceived;

    public event Action<LocalNotificationIntent>? NotificationOpened;

    /// <summary>
    /// A copy, so a caller can delete channels while looping over the result.
    /// </summary>
    public IReadOnlyList<LocalNotificationChannel> GetChannels() => Channels.ToList();

    public void RegisterChannel(LocalNotificationChannel channel)
    {
        Calls.Add("register channel " + channel.Id);
        Channels.Add(channel);
    }

    public void DeleteChannel(string id)
    {
        Calls.Add("delete channel " + id);
        Channels.RemoveAll(c => c.Id == id);
    }

    public void SendNotification(int id, string channel, LocalNotification notification)
    {
        Calls.Add($"send {id} {channel}");
        // Sending an id again replaces its entry and puts a delivered one back to Scheduled.
        Notifications[id] = (channel, notification, LocalNotificationStatus.Scheduled);
        Sent[id] = (channel, notification);
    }

    public void CancelNotification(int id)
    {
        Calls.Add($"cancel {id}");
        Notifications.Remove(id);
    }

    /// <summary>
    /// Only logged: the entry stays in Notifications, so GetStatus answers as before.
    /// </summary>
    public void CancelDisplayedNotification(int id) => Calls.Add($"cancel shown {id}");

    public void CancelAllNotifications()
    {
        Calls.Add("cancel all");
        Notifications.Clear();
    }

    public LocalNotificationStatus GetStatus(int id) => Notifications.TryGetValue(id, out var n) ? n.Status : LocalNotificationStatus.Unknown;

    public LocalNotificationIntent? GetLastNotificationIntent() => LastIntent;

    /// <summary>The notification is delivered while the app runs.</summary>
    public void Deliver(int id)
    {
        // Throws KeyNotFoundException for an id never sent or already cancelled. The status
        // changes before the event, so a handler that asks GetStatus sees Delivered.
        var (channel, notification, _) = Notifications[id];
        Notifications[id] = (channel, notification, LocalNotificationStatus.Delivered);
        NotificationReceived?.Invoke(new LocalNotificationIntent(id, channel, notification));
    }

    /// <summary>A tap on the notification brought the app up (the desktop banner's click).</summary>
    public void Tap(int id, bool raiseOpened)
    {
        // Looks in Sent, which cancelling leaves alone, so a cancelled notification can still be
        // tapped. LastIntent is set before the event; with raiseOpened false it is the tap's only
        // trace.
        var (channel, notification) = Sent[id];
        LastIntent = new LocalNotificationIntent(id, channel, notification);
        if (raiseOpened) NotificationOpened?.Invoke(LastIntent);
    }
}
