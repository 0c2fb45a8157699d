using Platform;
using Platform.Storage;

namespace Harborlin.PushNotifications;

/// <summary>
/// The desktop stand-in for the push service's client. There is no push token and no service: the permission is
/// asked with a native dialog until it is answered and kept in the preferences, tags are recorded here, and a notification can be
/// opened from the command line (<c>--push-payload FILE</c>, a JSON object that becomes the notification's data) or
/// by tests; a payload given before the client starts is delivered right after it starts.
/// </summary>
public sealed class DesktopPushClient : IPushClient
{
    public const string PermissionPrefsKey = "HRL_DesktopPush_Permission";
    public const string CommandLineOption = "--push-payload";
    public const int MaxPayloadBytes = 64 * 1024;

    private static Dictionary<string, object?>? launchPayload;

    private readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);
    private readonly List<string> calls = new();
    private SynchronizationContext? mainThread;
    private Action<PushOpenedResult>? opened;
    private Func<PushNotification, PushNotification?>? foreground;
    private Action<int, int>? permissionObserver;
    private bool initialized;
    private int notificationCounter;

    static DesktopPushClient() => StaticState.Register(() => launchPayload = null);

    /// <param name="serviceTags">The tags the service holds for the user at start.</param>
    public DesktopPushClient(IReadOnlyDictionary<string, string>? serviceTags = null)
    {
        if (serviceTags is not null) foreach (var (key, value) in serviceTags) tags[key] = value;
    }

    /// <summary>The tags the "service" holds now.</summary>
    public IReadOnlyDictionary<string, string> Tags => tags;

    /// <summary>The tag calls in order ("send key=value", "delete key").</summary>
    public IReadOnlyList<string> Calls => calls;

    public string? AppId { get; private set; }

    /// <summary>The notifications shown while the app was in the foreground.</summary>
    public List<PushNotification> Displayed { get; } = new();

    /// <summary>Takes the opening payload from "--push-payload FILE"; an unreadable file is logged and ignored.</summary>
    public static void ReadArguments(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] != CommandLineOption) continue;
            if (i + 1 >= args.Count)
            {
                Log.Error("[HRLSDK] " + CommandLineOption + " needs a file: " + CommandLineOption + " FILE");
                return;
            }
            var payload = ReadPayloadFile(args[i + 1]);
            if (payload is not null) launchPayload = payload;
            return;
        }
    }

    /// <summary>The JSON object of a payload file; null (logged) for a missing, too large or malformed file.</summary>
    public static Dictionary<string, object?>? ReadPayloadFile(string path)
    {
        var payload = ReadPayloadFile(path, out var error);
        if (payload is null) Log.Error("[HRLSDK] The push payload file \"" + path + "\" cannot be read: " + error);
        return payload;
    }

    /// <summary>
    /// The JSON object of a payload file, or null with the reason in <paramref name="error"/>. Only a regular file is
    /// read, and never more than <see cref="MaxPayloadBytes"/> and one byte of it (a folder, a device or a named
    /// pipe is refused at once).
    /// </summary>
    public static Dictionary<string, object?>? ReadPayloadFile(string path, out string? error)
    {
        try
        {
            var text = DataFiles.DecodeUtf8(RegularFile.Read(path, MaxPayloadBytes));
            error = null;
            return ParsePayload(text) ?? throw new InvalidDataException("not a JSON object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Makes <paramref name="payload"/> the notification the app is opened from (delivered when the client starts).</summary>
    public static void SetLaunchPayload(Dictionary<string, object?>? payload) => launchPayload = payload;

    public void SetNotificationOpenedHandler(Action<PushOpenedResult> handler) => opened = handler;

    public void SetNotificationWillShowInForegroundHandler(Func<PushNotification, PushNotification?> handler) => foreground = handler;

    public void SetPermissionObserver(Action<int, int> handler) => permissionObserver = handler;

    /// <summary>Starts the client; it is called on the main thread, whose context later callbacks are posted to.</summary>
    public void Initialize(string appId)
    {
        mainThread = SynchronizationContext.Current;
        AppId = appId;
        initialized = true;
        if (launchPayload is { } payload)
        {
            launchPayload = null;
            OpenNotification(payload);
        }
    }

    public int Permission => PlayerPrefs.GetInt(PermissionPrefsKey, (int)PermissionStatus.NotDetermined);

    public PushSubscriptionState? SubscriptionState => initialized ? new PushSubscriptionState(null, null) : null;

    /// <summary>
    /// Asks with a native dialog while the permission is not determined; afterwards answers what was chosen. A dialog
    /// closed without a button leaves the question open for the next time.
    /// </summary>
    public async Task<bool> PromptForPushNotificationsWithUserResponse()
    {
        var previous = Permission;
        if (previous != (int)PermissionStatus.NotDetermined) return previous == (int)PermissionStatus.Authorized;
        const string title = "Notifications";
        var answer = await NativePopups.Answer(title, dialogs => dialogs.ShowTwoButton(title, "Allow this app to send you notifications?", "Allow", "Don't Allow"));
        if (answer is not (Platform.Native.DialogAnswer.Yes or Platform.Native.DialogAnswer.No)) return false;
        var now = (int)(answer == Platform.Native.DialogAnswer.Yes ? PermissionStatus.Authorized : PermissionStatus.Denied);
        PlayerPrefs.SetInt(PermissionPrefsKey, now);
        permissionObserver?.Invoke(now, previous);
        return now == (int)PermissionStatus.Authorized;
    }

    public Task<Dictionary<string, object?>?> GetTags() =>
        Task.FromResult(tags.Count == 0 ? null : tags.ToDictionary(p => p.Key, p => (object?)p.Value, StringComparer.Ordinal));

    public Task SendTag(string key, string value)
    {
        tags[key] = value;
        calls.Add("send " + key + "=" + value);
        return Task.CompletedTask;
    }

    public Task DeleteTag(string key)
    {
        tags.Remove(key);
        calls.Add("delete " + key);
        return Task.CompletedTask;
    }

    public void RunOnMainThread(Action work)
    {
        if (mainThread is null || mainThread == SynchronizationContext.Current) work();
        else mainThread.Post(_ => work(), null);
    }

    /// <summary>The user opens a notification with this data; before the client starts it waits for the start.</summary>
    public void OpenNotification(Dictionary<string, object?>? payload)
    {
        if (!initialized || opened is null)
        {
            launchPayload = payload;
            return;
        }
        opened(new PushOpenedResult(new PushNotification(NextId(), payload), "Opened", null));
    }

    /// <summary>A notification arrives while the app is in the foreground; true when it is displayed.</summary>
    public bool ReceiveNotification(Dictionary<string, object?>? payload)
    {
        var notification = new PushNotification(NextId(), payload);
        var shown = foreground is null ? notification : foreground(notification);
        if (shown is not null) Displayed.Add(shown);
        return shown is not null;
    }

    private string NextId() => "desktop-" + (++notificationCounter).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Dictionary<string, object?>? ParsePayload(string text)
    {
        try
        {
            return Newtonsoft.Json.Linq.JToken.Parse(text) is Newtonsoft.Json.Linq.JObject ? JSON.Deserialize<Dictionary<string, object?>>(text) : null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }
}
