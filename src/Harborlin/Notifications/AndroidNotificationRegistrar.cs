using System.Globalization;
using Platform;
using Platform.Native;

namespace Harborlin.Notifications;

/// <summary>
/// The back end over the device's local-notification package with channels (on the desktop, the package of
/// <see cref="LocalNotifications"/>): one channel per category, ids generated at sending and stored by category, launch
/// taps reported once, notifications delivered while the app runs cancelled and watched for a tap for a few seconds.
/// </summary>
public sealed class AndroidNotificationRegistrar : INotificationRegistrar
{
    public const string LastRegisteredCategoriesKey = "LastRegisteredLocalPushNotificationsCategories";

    /// <summary>Seconds a notification delivered while running is watched for a tap.</summary>
    public const float AndroidPushVisibleTime = 7.0f;
    public const double PollSeconds = 0.1;

    /// <summary>Draws before a generated id is given up as clashing with every stored one.</summary>
    public const int MaxIdDraws = 100;

    private readonly ILocalNotificationPackage package;
    private readonly List<NotificationData> localCategories;
    private NotificationStorage storage = new();
    private bool channelsChecked;
    private CancellationTokenSource? tapPoll;
    private LocalNotificationIntent? lastStoredNotificationIntentData;
    private bool subscribed;

    public AndroidNotificationRegistrar(ILocalNotificationPackage package, IEnumerable<NotificationData>? localCategories)
    {
        this.package = package;
        this.localCategories = localCategories?.ToList() ?? new List<NotificationData>();
    }

    public event Action<NotificationCallbackData>? AppLaunchFromPushDetected = delegate { };
    public event Action<string, List<NotificationCallbackData>>? AppLaunchDeliveredDetected = delegate { };
    public event Action<NotificationCallbackData>? RuntimePushClickDetected = delegate { };
    public event Action<NotificationCallbackData>? RuntimePushDetected = delegate { };
    public event Func<int, int>? BadgesCountUpdated = static n => n;

    /// <summary>The id source (tests pin it); by default <see cref="NotificationUtils.GetRandomNotificationId"/>.</summary>
    public Func<int> IdGenerator { get; set; } = NotificationUtils.GetRandomNotificationId;

    public NotificationStorage Storage => storage;

    public bool IsTapPollRunning => tapPoll is not null;

    public void Initialize()
    {
        if (package.NotificationsAllowed) CheckChannels();
        storage = NotificationStorage.Load();
        if (!subscribed)
        {
            package.NotificationReceived += OnNotificationReceived;
            package.NotificationOpened += OnNotificationOpened;
            subscribed = true;
        }
    }

    public void Dispose()
    {
        if (subscribed)
        {
            package.NotificationReceived -= OnNotificationReceived;
            package.NotificationOpened -= OnNotificationOpened;
            subscribed = false;
        }
        StopTapPoll();
        lastStoredNotificationIntentData = null;
    }

    /// <summary>
    /// Deletes the channels of categories the app no longer has (on the first run every channel of the app that is not
    /// a category; later only those named in the stored list) and registers a channel for each category that has none.
    /// </summary>
    private void CheckChannels()
    {
        if (localCategories.Count == 0)
        {
            channelsChecked = true;
            return;
        }
        var ids = new HashSet<string>(localCategories.Select(c => c.CategoryIdentifier ?? ""), StringComparer.Ordinal);
        var stored = PlayerPrefsEx.GetObject<List<string>>(LastRegisteredCategoriesKey, null) ?? new List<string>();
        if (stored.Count > 0)
        {
            foreach (var id in stored)
                if (id is not null && !ids.Contains(id)) package.DeleteChannel(id);
        }
        else
        {
            foreach (var channel in package.GetChannels())
                if (!ids.Contains(channel.Id)) package.DeleteChannel(channel.Id);
        }

        var registered = new List<string>();
        var existing = package.GetChannels();
        foreach (var category in localCategories)
        {
            var id = category.CategoryIdentifier ?? "";
            if (!existing.Any(c => c.Id == id))
            {
                package.RegisterChannel(new LocalNotificationChannel
                {
                    Id = id,
                    Name = category.ChannelName,
                    Description = category.ChannelDescription,
                    Importance = category.ShowInForeground ? LocalNotificationImportance.High : LocalNotificationImportance.Low,
                    CanShowBadge = true,
                });
            }
            registered.Add(id);
        }
        PlayerPrefsEx.SetObject(LastRegisteredCategoriesKey, registered);
        Platform.Storage.PlayerPrefs.Save();
        channelsChecked = true;
    }

    public string[]? RegisterNotification(NotificationData data, NotificationTimeData timeData)
    {
        if (!package.NotificationsAllowed) return null;
        if (!channelsChecked) CheckChannels();
        if (timeData.TimesToShowCount != 0)
        {
            var ids = new List<string>();
            for (var i = 0; i < timeData.TimesToShowCount; i++)
            {
                var fire = timeData.FireDate + TimeSpan.FromSeconds(timeData.RepeatInterval.TotalSeconds * i);
                if (SendNotification(data, fire, TimeSpan.Zero) is { } id) ids.Add(id);
            }
            return ids.Count == 0 ? null : ids.ToArray();
        }
        return SendNotification(data, timeData.FireDate, timeData.RepeatInterval) is { } one ? [one] : null;
    }

    private string? SendNotification(NotificationData data, DateTimeOffset fireTime, TimeSpan repeatInterval)
    {
        if (NewId() is not { } id)
        {
            Log.Error("[HRLSDK][Notifications] No free notification id was found; the notification was not scheduled.");
            return null;
        }
        package.SendNotification(id, data.CategoryIdentifier ?? "", new LocalNotification
        {
            Title = data.Title,
            Text = data.Body,
            SmallIcon = data.SmallIconId,
            LargeIcon = data.LargeIconId,
            FireTime = fireTime,
            RepeatInterval = repeatInterval,
            Number = data.ShowBadge ? 1 : 0,
            ShouldAutoCancel = true,
            IntentData = data.IntentData,
        });
        storage.AddNotification(id, data.CategoryIdentifier, data.IntentData);
        return id.ToString(CultureInfo.InvariantCulture);
    }

    // A generated id that clashes with a stored or pending one is drawn again.
    private int? NewId()
    {
        for (var i = 0; i < MaxIdDraws; i++)
        {
            var id = IdGenerator();
            if (!storage.Contains(id) && package.GetStatus(id) is not (LocalNotificationStatus.Scheduled or LocalNotificationStatus.Delivered)) return id;
        }
        return null;
    }

    public void CancelNotification(string id, string categoryId)
    {
        if (!int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            Log.Warning("[HRLSDK][Notifications] Cannot cancel the notification \"" + id + "\": not a notification id.");
            return;
        }
        package.CancelNotification(value);
        storage.RemoveNotification(value, categoryId);
    }

    public void ResetCategory(string categoryId)
    {
        foreach (var stored in storage.GetChannelNotifications(categoryId).ToList())
        {
            package.CancelNotification(stored.id);
            storage.RemoveNotification(stored.id, categoryId);
        }
    }

    public void CancelAllNotifications() => package.CancelAllNotifications();

    /// <summary>Asks nothing: the permission prompt belongs to the push service.</summary>
    public Task<bool> RequestAuthorization() => Task.FromResult(true);

    /// <summary>On a gain: the launch check, then (when a category is given) the delivered check of that category.</summary>
    public void OnApplicationFocused(bool focus, string? categoryIdToCheck)
    {
        if (!focus) return;
        CheckAppLaunchFromPush();
        if (categoryIdToCheck is not null) CheckAppLaunchDelivered(categoryIdToCheck);
    }

    /// <summary>Reports the tap that brought the app up, once per notification.</summary>
    private void CheckAppLaunchFromPush()
    {
        if (package.GetLastNotificationIntent() is not { } intent) return;
        StopTapPoll();
        if (lastStoredNotificationIntentData is { } handled && handled.Id == intent.Id) return;
        lastStoredNotificationIntentData = intent;
        Raise(AppLaunchFromPushDetected, NotificationCallbackData.From(intent), "launch");
        if (intent.Notification.RepeatInterval > TimeSpan.Zero)
        {
            package.CancelDisplayedNotification(intent.Id);
        }
        else
        {
            package.CancelNotification(intent.Id);
            storage.RemoveNotification(intent.Id, intent.Channel);
        }
    }

    // The desktop banner's click is the tap that brings the app up: handled as at a gain of focus.
    private void OnNotificationOpened(LocalNotificationIntent intent) => CheckAppLaunchFromPush();

    private void OnNotificationReceived(LocalNotificationIntent intent)
    {
        Raise(RuntimePushDetected, NotificationCallbackData.From(intent), "delivery");
        package.CancelNotification(intent.Id);
        storage.RemoveNotification(intent.Id, intent.Channel);
        if (tapPoll is null) PollForTap(intent.Id).Forget("[HRLSDK][Notifications] tap poll");
    }

    // Watches for a tap on a notification delivered while running, for AndroidPushVisibleTime seconds of real time.
    private async Task PollForTap(int id)
    {
        var poll = tapPoll = new CancellationTokenSource();
        try
        {
            var budget = (double)AndroidPushVisibleTime;
            while (true)
            {
                if (package.GetLastNotificationIntent() is { } tapped && tapped.Id == id)
                {
                    lastStoredNotificationIntentData = tapped;
                    Raise(RuntimePushClickDetected, NotificationCallbackData.From(tapped), "runtime tap");
                    return;
                }
                if (budget <= 0) return;
                await Wait.RealSeconds(PollSeconds, poll.Token);
                budget -= PollSeconds;
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (ReferenceEquals(tapPoll, poll)) tapPoll = null;
            poll.Dispose();
        }
    }

    private void StopTapPoll()
    {
        var poll = tapPoll;
        tapPoll = null;
        poll?.Cancel();
    }

    public void CheckAppLaunchDelivered(string categoryId)
    {
        var delivered = new List<NotificationCallbackData>();
        foreach (var stored in storage.GetChannelNotifications(categoryId))
        {
            if (package.GetStatus(stored.id) == LocalNotificationStatus.Delivered)
                delivered.Add(new NotificationCallbackData(stored.channelId, stored.id.ToString(CultureInfo.InvariantCulture), stored.data));
        }
        try { AppLaunchDeliveredDetected?.Invoke(categoryId, delivered); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK][Notifications] A delivered-notifications handler failed"); }
    }

    private static void Raise(Action<NotificationCallbackData>? handlers, NotificationCallbackData data, string what)
    {
        try { handlers?.Invoke(data); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK][Notifications] A " + what + " handler failed"); }
    }
}
