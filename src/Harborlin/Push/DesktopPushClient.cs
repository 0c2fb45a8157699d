using Platform;
using Platform.Storage;

namespace Harborlin.PushNotifications;

/// <summary>
/// The desktop stand-in for the push service's client. There is no push token and no service: the permission is
/// asked with a native dialog until it is answered and kept in the preferences, tags are recorded here, and a notification can be
/// opened from the command line (<c>--push-payload FILE</c>, a JSON object that becomes the notification's data) or
/// by tests; a payload given before the client starts is delivered right after it starts. While it runs, a payload
/// file dropped into the inbox folder (<see cref="InboxFolder"/>) is received, then opened, and removed; a file that
/// is no payload is logged and moved aside into the inbox's "rejected" folder (deleted when it cannot be moved).
/// No symbolic link is followed: an inbox or "rejected" folder that is a link is not used (logged once), and a link
/// dropped into the inbox is moved aside (or deleted) as a link, never read. The folders are made owner-only (700).
/// </summary>
public sealed class DesktopPushClient : IPushClient
{
    public const string PermissionPrefsKey = "HRL_DesktopPush_Permission";
    public const string CommandLineOption = "--push-payload";
    public const int MaxPayloadBytes = 64 * 1024;

    /// <summary>The inbox's name inside the data folder, and the folder inside it that takes the files refused.</summary>
    public const string InboxFolderName = "PushInbox";
    public const string RejectedFolderName = "rejected";

    /// <summary>At most this many files are taken at one look into the inbox (the rest at the next looks).</summary>
    public const int MaxInboxFilesPerPoll = 8;

    /// <summary>How many notifications shown in the foreground are kept for the tests.</summary>
    public const int MaxDisplayed = 32;

    public static readonly TimeSpan InboxPollInterval = TimeSpan.FromSeconds(1);

    private const int MaxInboxListing = 64;
    private const int MaxStuckFiles = 256;

    private static Dictionary<string, object?>? launchPayload;
    private static string? inboxFolder;

    private readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);
    private readonly List<string> calls = new();
    private SynchronizationContext? mainThread;
    private Action<PushOpenedResult>? opened;
    private Func<PushNotification, PushNotification?>? foreground;
    private Action<int, int>? permissionObserver;
    private bool initialized;
    private int notificationCounter;
    // The last listing of the inbox found more files than one look takes.
    private bool inboxFilesLeft;

    // Inbox files that could be neither taken nor moved away nor deleted: skipped from then on, not logged again.
    private readonly HashSet<string> stuck = new(StringComparer.Ordinal);

    // Folders found to be links: logged once each.
    private readonly HashSet<string> linkedFolders = new(StringComparer.Ordinal);

    static DesktopPushClient() => StaticState.Register(() =>
    {
        launchPayload = null;
        inboxFolder = null;
    });

    /// <summary>
    /// The folder the client looks into every <see cref="InboxPollInterval"/> while it runs (the game sets
    /// "PushInbox" in its data folder); null for none. Only "*.json" files directly inside are taken, in name order.
    /// </summary>
    public static string? InboxFolder
    {
        get => inboxFolder;
        set => inboxFolder = value;
    }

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
    public static Dictionary<string, object?>? ReadPayloadFile(string path, out string? error) => ReadPayloadFile(path, followLinks: true, out error);

    private static Dictionary<string, object?>? ReadPayloadFile(string path, bool followLinks, out string? error)
    {
        try
        {
            var text = DataFiles.DecodeUtf8(RegularFile.Read(path, MaxPayloadBytes, followLinks));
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

        if (inboxFolder is { } folder) WatchInbox(folder).Forget("[HRLSDK] push inbox");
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
        // The system asks, so in the device's language, whatever language the game itself was set to.
        var title = LanguageCode.DeviceText("system/notifications_title", "Notifications");
        var question = LanguageCode.DeviceText("system/notifications_question", "Allow this app to send you notifications?");
        var allow = LanguageCode.DeviceText("system/allow", "Allow");
        var dontAllow = LanguageCode.DeviceText("system/dont_allow", "Don't Allow");
        var answer = await NativePopups.Answer(title, dialogs => dialogs.ShowTwoButton(title, question, allow, dontAllow));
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
        if (shown is not null)
        {
            if (Displayed.Count >= MaxDisplayed) Displayed.RemoveAt(0);
            Displayed.Add(shown);
        }

        return shown is not null;
    }

    /// <summary>
    /// Takes up to <see cref="MaxInboxFilesPerPoll"/> payload files from <paramref name="folder"/> in name order:
    /// each readable one is removed, received and opened; the others are logged and moved aside. Returns how many
    /// notifications were opened. A file's content is only ever parsed as a JSON object, and never more than
    /// <see cref="MaxPayloadBytes"/> of it is read.
    /// </summary>
    public int ReadInbox(string folder)
    {
        List<string> paths;
        try
        {
            if (!IsOwnFolder(folder, "push inbox")) return 0;
            paths = Directory.EnumerateFiles(folder, "*.json", SearchOption.TopDirectoryOnly).Take(MaxInboxListing).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[HRLSDK] The push inbox cannot be read: " + e.Message);
            // Tried again at the next look, whether or not the folder's write time moves.
            inboxFilesLeft = true;
            return 0;
        }

        paths.Sort(StringComparer.Ordinal);
        var opened = 0;
        var taken = 0;
        inboxFilesLeft = false;
        foreach (var path in paths)
        {
            var name = Path.GetFileName(path);
            if (stuck.Contains(name)) continue;
            if (++taken > MaxInboxFilesPerPoll)
            {
                inboxFilesLeft = true;
                break;
            }
            Dictionary<string, object?>? payload = null;
            string? error;
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) continue; // gone since the listing
                error = info.LinkTarget is not null ? "a link, not a file" : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }

            if (error is null) payload = ReadPayloadFile(path, followLinks: false, out error);
            if (payload is null)
            {
                Reject(folder, path, name, error);
                continue;
            }

            // Removed before it is delivered: a file that stays would be delivered again at every look.
            if (!TryDelete(path, out var deleteError))
            {
                Log.Error("[HRLSDK] The push inbox file \"" + Printable(name) + "\" cannot be removed (" + deleteError + "); it is skipped");
                Stuck(name);
                continue;
            }

            ReceiveNotification(payload);
            OpenNotification(payload);
            opened++;
        }

        return opened;
    }

    // Looks into the inbox until the client stops being the one with this inbox (or the engine's waits end).
    private async Task WatchInbox(string folder)
    {
        try
        {
            DataFiles.CreateFolder(folder);
            if (!IsOwnFolder(folder, "push inbox")) return;
            DataFiles.RestrictToOwner(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[HRLSDK] The push inbox \"" + folder + "\" cannot be made: " + e.Message);
            return;
        }

        Log.Info("[HRLSDK] Push payload files dropped into \"" + folder + "\" are received and opened");
        // The folder is listed only when it may hold something new: looking at its write time every interval costs
        // nothing, a listing does (and while the inbox stays empty, as it does for nearly every player, none is made).
        var look = new InboxLook(this, folder);
        while (inboxFolder == folder)
        {
            look.Begin();
            await Wait.Scheduler.Until(look.IsDue, InboxPollInterval);
            if (inboxFolder != folder) return;
            look.Listed();
            ReadInbox(folder);
        }
    }

    /// <summary>
    /// Whether the inbox is worth listing: it changed since the last listing (its write time moved, which a file
    /// dropped, renamed into it or removed does), files were left for a later look, or its write time is so recent that
    /// a change in the same tick of a coarse file-system clock would not have moved it.
    /// </summary>
    private sealed class InboxLook(DesktopPushClient client, string folder)
    {
        private static readonly TimeSpan SameTick = TimeSpan.FromSeconds(2);
        private readonly TimeProvider clock = Clock.Provider;
        private DateTime listedWrite = DateTime.MinValue;
        private DateTime seenWrite = DateTime.MinValue;
        private long begun;

        /// <summary>The next look comes a full interval after this, however often the wait asks.</summary>
        public void Begin() => begun = clock.GetTimestamp();

        public void Listed() => listedWrite = seenWrite;

        public bool IsDue()
        {
            if (inboxFolder != folder) return true;
            if (clock.GetElapsedTime(begun) < InboxPollInterval) return false;
            if (client.inboxFilesLeft) return true;
            try { seenWrite = Directory.GetLastWriteTimeUtc(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
            // The file system's own time, not the game's clock: the write time comes from it.
            return seenWrite != listedWrite || DateTime.UtcNow - seenWrite < SameTick;
        }
    }

    private void Reject(string folder, string path, string name, string? error)
    {
        Log.Error("[HRLSDK] The push inbox file \"" + Printable(name) + "\" is no push payload (" + error + "); it is moved to \"" + RejectedFolderName + "\"");
        try
        {
            var aside = Path.Combine(folder, RejectedFolderName);
            DataFiles.CreateFolder(aside);
            if (IsOwnFolder(aside, "push inbox's rejected folder"))
            {
                // Moved as it is: a link stays a link, its target is not touched.
                File.Move(path, Path.Combine(aside, name), overwrite: true);
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[HRLSDK] The push inbox file \"" + Printable(name) + "\" cannot be moved aside (" + e.Message + "); it is deleted");
        }

        if (!TryDelete(path, out var deleteError))
        {
            Log.Error("[HRLSDK] The push inbox file \"" + Printable(name) + "\" cannot be deleted either (" + deleteError + "); it is skipped");
            Stuck(name);
        }
    }

    /// <summary>
    /// True when <paramref name="folder"/> is a folder of its own, not a symbolic link (whose files lie elsewhere): a
    /// link is logged once and not used. A missing folder is not one either.
    /// </summary>
    private bool IsOwnFolder(string folder, string what)
    {
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is null) return info.Exists;
        if (linkedFolders.Add(folder)) Log.Error("[HRLSDK] The " + what + " \"" + folder + "\" is a link; it is not followed, and not used");
        return false;
    }

    private void Stuck(string name)
    {
        if (stuck.Count < MaxStuckFiles) stuck.Add(name);
    }

    private static bool TryDelete(string path, out string? error)
    {
        try
        {
            File.Delete(path);
            error = Path.Exists(path) ? "it is still there" : null;
            return error is null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    // A file name as it may go into the log: control characters shown as '?'.
    private static string Printable(string name) => string.Create(name.Length, name, (span, n) =>
    {
        for (var i = 0; i < n.Length; i++) span[i] = char.IsControl(n[i]) ? '?' : n[i];
    });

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
