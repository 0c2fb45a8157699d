/*
 * Wraps an IPushClient in a start flow, a tag store and event forwarding. Init leads to StartFlow,
 * which loads the configuration, registers the client handlers, initialises the client, runs the
 * queued OnFinish callbacks and then starts SyncTags without waiting for it. The flag
 * pushInitialized gates the token, the user id and tag traffic to the service, while syncTagsTCS
 * holds back SetTag and DeleteTag until the first synchronisation is done. Opened, foreground and
 * permission callbacks end in Guard, so a throwing game handler is logged and the remaining steps
 * still run.
 */
using Platform;

namespace Harborlin.PushNotifications;

/// <summary>
/// The SDK's push notifications (<c>SDK.PushNotifications</c>) over the push service's client: started on the SDK's host
/// object, asks for permission after the configured delay, keeps the user's tags locally (preference
/// "HRL_OneSignal_Tags") and in step with the service, hands the payload of an opened notification to the game once,
/// and reports permission changes and notifications to the analytics delegate. The client's callbacks run their work on
/// the main thread.
/// </summary>
public class OneSignal3PushNotifications : IPushNotifications
{
    public const string CustomTagsPrefsKey = "HRL_OneSignal_Tags";

    private readonly IPushClient client;
    private readonly List<Action> onFinish = new();
    /// <summary>
    /// Continuations run asynchronously so that waiting SetTag and DeleteTag calls do not resume
    /// inside SyncTags' own TrySetResult call.
    /// </summary>
    private readonly TaskCompletionSource<bool> syncTagsTCS = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private OneSignalConfig? config;
    private bool pushInitialized;
    /// <summary>
    /// True when no tags were stored locally at the start; SyncTags then takes over the service's
    /// tags instead of deleting them.
    /// </summary>
    private bool needToImportTags;
    private bool started;
    private Dictionary<string, string> customTags = new(StringComparer.Ordinal);
    private Dictionary<string, object?>? pushNotificationPayload;

    public OneSignal3PushNotifications(IPushClient? client = null) => this.client = client ?? new DesktopPushClient();

    public event Action? OnPushNotificationOpened;

    public event Action? OnPushNotificationReceived;

    public event Action<PermissionStatus>? OnPermissionStatusChanged;

    public IPushNotificationsAnalyticsDelegate AnalyticsDelegate { get; set; } = new OneSignalAnalyticsDelegate();

    public IPushClient Client => client;

    public bool IsStarted => pushInitialized;

    /// <summary>Completes when the first tag synchronisation has finished.</summary>
    public Task TagsSynchronized => syncTagsTCS.Task;

    public string? PushToken => pushInitialized ? client.SubscriptionState?.PushToken : null;

    public string? UserId => pushInitialized ? client.SubscriptionState?.UserId : null;

    public PermissionStatus PermissionStatus => ToStatus(client.Permission);

    /// <summary>Schedules the start: a component on the SDK's host object runs it before its first frame step.</summary>
    public virtual void Init()
    {
        if (SDK.HostObject is { } host)
        {
            // Owner is assigned after AddComponent returns, which works because the component
            // reads it only in Start.
            host.AddComponent<PushNotificationsStarter>().Owner = this;
            return;
        }
        StartFlow().Forget("[HRLSDK] push start");
    }

    public void OnFinish(Action callback)
    {
        // Before the start the callback is queued and StartFlow runs it once; afterwards it runs
        // at once, on the caller's thread and without the exception guard.
        if (pushInitialized) callback();
        else onFinish.Add(callback);
    }

    public string? GetTag(string tagName) => customTags.GetValueOrDefault(tagName);

    public async Task SetTag(string tagName, string tagValue)
    {
        // Waiting keeps a new tag from being overwritten by the import or compared halfway through
        // the synchronisation. GetTag does not see the value until this wait is over.
        await syncTagsTCS.Task;
        customTags[tagName] = tagValue;
        StoreTags();
        if (pushInitialized) await client.SendTag(tagName, tagValue);
    }

    public async Task DeleteTag(string tagName)
    {
        await syncTagsTCS.Task;
        customTags.Remove(tagName);
        StoreTags();
        if (pushInitialized) await client.DeleteTag(tagName);
    }

    public void DeleteAllTags()
    {
        // Iterates over a copy of the keys because DeleteTag, once the synchronisation has
        // finished, removes its key from the dictionary before it returns here.
        foreach (var key in customTags.Keys.ToArray()) DeleteTag(key).Forget("[HRLSDK] push tag deletion");
    }

    /// <summary>Asks the user through the client; true exactly when the permission is then authorised.</summary>
    public async Task<bool> AskForPermissionsAsync()
    {
        await client.PromptForPushNotificationsWithUserResponse();
        // The prompt's own answer is ignored and the permission is read again, so Provisional (3)
        // gives false.
        return PermissionStatus == PermissionStatus.Authorized;
    }

    /// <summary>The payload of the last opened notification, once; null when there is none.</summary>
    public Dictionary<string, object?>? PopPendingPushNotificationPayload()
    {
        var payload = pushNotificationPayload;
        pushNotificationPayload = null;
        return payload;
    }

    internal async Task StartFlow()
    {
        if (started) return;
        // Set before the first await, so a second call returns at once and the handlers are
        // registered a single time.
        started = true;
        config = Platform.Assets.Resources.Load<OneSignalConfig>(OneSignalConfig.ResourceName);
        if (config is null)
        {
            SDK.LogError("[HRLSDK] Failed to load OneSignalConfig");
            return;
        }
        // The key's presence decides, not its content: a stored empty dictionary still counts as
        // the local state, and SyncTags then deletes the service's tags to match it.
        if (Platform.Storage.PlayerPrefs.HasKey(CustomTagsPrefsKey))
            customTags = new Dictionary<string, string>(PlayerPrefsEx.GetObject<Dictionary<string, string>>(CustomTagsPrefsKey, null) ?? [], StringComparer.Ordinal);
        else
            needToImportTags = true;

        // Handlers are registered before Initialize so that a callback raised by the
        // initialisation already finds them.
        client.SetNotificationOpenedHandler(result => client.RunOnMainThread(() => HandleOpened(result)));
        client.SetNotificationWillShowInForegroundHandler(HandleForeground);
        client.SetPermissionObserver((now, previous) => client.RunOnMainThread(() => Guard(() => HandlePermissionChanged(now))));
        client.Initialize(config.appId ?? string.Empty);

        // Set before the queue is drained, so a callback that itself calls OnFinish runs its
        // argument directly instead of adding to the list cleared below.
        pushInitialized = true;
        foreach (var callback in onFinish.ToArray())
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e, "[HRLSDK] A push start callback failed"); }
        }
        onFinish.Clear();

        SyncTags().Forget("[HRLSDK] push tag synchronisation");
        if (config.askPermissionOnStart)
        {
            // Seconds become whole milliseconds, cut towards zero: the default 4 gives 4000.
            await Wait.RealDelay(TimeSpan.FromMilliseconds((int)(config.askPermissionDelay * 1000)));
            AskForPermissionsAsync().Forget("[HRLSDK] push permission");
        }
    }

    private async Task SyncTags()
    {
        var serverTags = await client.GetTags() ?? new Dictionary<string, object?>();
        if (needToImportTags)
        {
            // The invariant culture keeps the text independent of the device's language: 1.5 is
            // stored as "1.5", and null becomes an empty string.
            foreach (var (key, value) in serverTags) customTags[key] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
            StoreTags();
        }
        // Only keys are compared. With a and b on the service and b and c stored locally, a is
        // deleted, c is sent and b is left alone. After an import both loops find nothing to do.
        foreach (var key in serverTags.Keys.ToArray())
            if (!customTags.ContainsKey(key)) await client.DeleteTag(key);
        foreach (var (key, value) in customTags.ToArray())
            if (!serverTags.ContainsKey(key)) await client.SendTag(key, value);
        syncTagsTCS.TrySetResult(true);
    }

    private void HandleOpened(PushOpenedResult result)
    {
        SDK.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Push Notification Opened. User tapped notification and it: {0}, ActionID: {1}", result.ActionType, result.ActionId));
        // Stored before the event is raised, so a handler can pop it. An empty dictionary stands
        // for a notification without data, since null means none is pending; a later opening
        // replaces an unread payload.
        pushNotificationPayload = result.Notification?.AdditionalData ?? new Dictionary<string, object?>();
        Guard(() => AnalyticsDelegate.LogNotificationOpened(pushNotificationPayload));
        Guard(() => OnPushNotificationOpened?.Invoke());
    }

    private PushNotification? HandleForeground(PushNotification notification)
    {
        var disable = config?.disableInFocusNotifications ?? false;
        // The display answer is returned without depending on this work, so a suppressed
        // notification is still reported to analytics and the event.
        client.RunOnMainThread(() =>
        {
            var payload = notification.AdditionalData ?? new Dictionary<string, object?>();
            Guard(() => AnalyticsDelegate.LogNotificationReceived(payload));
            Guard(() => OnPushNotificationReceived?.Invoke());
        });
        return disable ? null : notification;
    }

    private void HandlePermissionChanged(int now)
    {
        var status = ToStatus(now);
        // The event is raised for each valid status; analytics hears of Authorized and Denied
        // alone.
        Guard(() => OnPermissionStatusChanged?.Invoke(status));
        if (status == PermissionStatus.Authorized) Guard(AnalyticsDelegate.LogPermissionAuthorized);
        else if (status == PermissionStatus.Denied) Guard(AnalyticsDelegate.LogPermissionDenied);
    }

    private void StoreTags() => PlayerPrefsEx.SetObject(CustomTagsPrefsKey, customTags);

    /// <summary>
    /// Accepts 0 to 4, the enum's full range; 5 or -1 throws, which the permission observer's outer
    /// Guard logs.
    /// </summary>
    private static PermissionStatus ToStatus(int value) =>
        value is >= 0 and <= 4 ? (PermissionStatus)value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a notification permission.");

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK] A push notification handler failed"); }
    }
}
