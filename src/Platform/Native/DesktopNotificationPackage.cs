/*
 * Keeps channels and notifications in one FileState, which is changed in memory and then written
 * whole by Save. A caller gets the package through For; the constructor loads the file, settles
 * what fell due meanwhile and registers DeliverDue to run at the end of each frame. Save also
 * refreshes nextDue, the cached earliest due time that lets DeliverDue return after one comparison
 * while nothing is due. A change to the stored notifications therefore has to end in Save or
 * UpdateNextDue, or DeliverDue works from an outdated time.
 */
using System.Globalization;
using System.Runtime.Serialization;
using Newtonsoft.Json;
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Native;

/// <summary>
/// The desktop's local notifications: channels and notifications are kept in "notifications.json" in the data folder
/// (written whole through a temporary file, so a crash leaves the old or the new file). While the game runs, a due
/// notification is delivered: logged, reported through <see cref="NotificationReceived"/> and shown as a banner at the
/// top of the window (<see cref="NotificationBanner"/>); clicking the banner is the tap that brings the app up.
/// Notifications that fell due while the game was closed count as delivered when it starts. A damaged file reads as
/// what still reads: it is kept aside (logged once with its name) and what read is written anew.
/// </summary>
public sealed class DesktopNotificationPackage : ILocalNotificationPackage
{
    public const string FileName = "notifications.json";
    /// <summary>
    /// This is 1,048,576 bytes. Load checks the length before reading, so a larger file is treated
    /// as damaged without being read into memory.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>
    /// Limits the stored notifications in SendNotification, and both lists when Load filters them.
    /// </summary>
    public const int MaxNotifications = 1000;

    private readonly Engine engine;
    private readonly string path;
    private FileState state = new();
    /// <summary>
    /// Held in memory only: each start begins with null unless the launch names a tapped
    /// notification that is stored.
    /// </summary>
    private LocalNotificationIntent? lastIntent;
    private DateTimeOffset nextDue = DateTimeOffset.MaxValue;

    private DesktopNotificationPackage(Engine engine, string folder, Func<bool>? allowed)
    {
        this.engine = engine;
        Allowed = allowed ?? (() => true);
        path = Path.Combine(folder, FileName);
        Banner = new NotificationBanner(engine, Open);
        // Load has to come first, since the next two calls search the loaded list. The start-up
        // pass runs before the frame system is added, so what it settles gets no banner and no
        // event.
        Load();
        DeliverDueAtStart();
        if (LocalNotifications.LaunchTapId is { } id) TakeLaunchTap(id);
        engine.AddSystem(FramePhase.EndOfFrame, "local notifications", _ => DeliverDue());
    }

    public static DesktopNotificationPackage For(Engine engine, Func<bool>? allowed = null)
    {
        var package = PerEngine<DesktopNotificationPackage>.Get(engine, e => new DesktopNotificationPackage(e, DataFolder.Path, allowed));
        // The factory runs only when the engine has no package yet, so a later call hands over its
        // permission here; null keeps the one in use.
        if (allowed is not null) package.Allowed = allowed;
        return package;
    }

    /// <summary>The permission to post notifications (a setting of the game).</summary>
    public Func<bool> Allowed { get; set; }

    public NotificationBanner Banner { get; }

    public string FilePath => path;

    public bool NotificationsAllowed
    {
        get
        {
            try { return Allowed(); }
            catch (Exception e)
            {
                Log.Exception(e, "Reading the notification permission failed");
                // A permission check that throws counts as a refusal.
                return false;
            }
        }
    }

    public event Action<LocalNotificationIntent>? NotificationReceived;

    public event Action<LocalNotificationIntent>? NotificationOpened;

    /// <summary>Every notification stored, in the order sent.</summary>
    public IReadOnlyList<StoredNotification> Notifications => state.Notifications;

    /// <summary>
    /// Returns a new list, so a caller can register or delete channels while going through it.
    /// </summary>
    public IReadOnlyList<LocalNotificationChannel> GetChannels() => state.Channels.ToList();

    public void RegisterChannel(LocalNotificationChannel channel)
    {
        // Registering an id again replaces its channel and moves it to the end of the list.
        state.Channels.RemoveAll(c => c.Id == channel.Id);
        state.Channels.Add(channel);
        Save();
    }

    /// <summary>
    /// Notifications sent on the channel stay stored and still fall due.
    /// </summary>
    public void DeleteChannel(string id)
    {
        if (state.Channels.RemoveAll(c => c.Id == id) > 0) Save();
    }

    public void SendNotification(int id, string channel, LocalNotification notification)
    {
        // Dropping the same id first makes a resend a replacement and frees its place: with 1000
        // stored, resending one of them leaves 999 and passes the check below. When the check
        // fails, nothing was removed, so returning without Save loses nothing.
        state.Notifications.RemoveAll(n => n.Id == id);
        if (state.Notifications.Count >= MaxNotifications)
        {
            Log.Error($"[Notifications] {MaxNotifications} notifications are stored already; notification {Int(id)} was not scheduled.");
            return;
        }
        // NextFire starts at FireTime, so a time already past is due the next time DeliverDue
        // runs.
        state.Notifications.Add(new StoredNotification { Id = id, Channel = channel, Notification = notification, Status = LocalNotificationStatus.Scheduled, NextFire = notification.FireTime });
        Log.Info($"[Notifications] Scheduled {Int(id)} on '{channel}' for {notification.FireTime.ToString("O", CultureInfo.InvariantCulture)}");
        Save();
    }

    public void CancelNotification(int id)
    {
        if (state.Notifications.RemoveAll(n => n.Id == id) > 0) Save();
    }

    public void CancelDisplayedNotification(int id)
    {
        var stored = state.Notifications.Find(n => n.Id == id);
        if (stored is null) return;
        // A repeating notification keeps its entry and its NextFire, and only its status goes
        // back; a one-time notification is removed from the store.
        if (stored.Notification.RepeatInterval > TimeSpan.Zero)
        {
            stored.Status = LocalNotificationStatus.Scheduled;
            Save();
        }
        else
        {
            CancelNotification(id);
        }
    }

    public void CancelAllNotifications()
    {
        if (state.Notifications.Count == 0) return;
        state.Notifications.Clear();
        Save();
    }

    public LocalNotificationStatus GetStatus(int id) => state.Notifications.Find(n => n.Id == id)?.Status ?? LocalNotificationStatus.Unknown;

    public LocalNotificationIntent? GetLastNotificationIntent() => lastIntent;

    /// <summary>A click on a notification's banner: that notification becomes the tap that brought the app up.</summary>
    public void Open(LocalNotificationIntent intent)
    {
        // Set before the event is raised, so a handler that calls GetLastNotificationIntent gets
        // this intent.
        lastIntent = intent;
        Log.Info($"[Notifications] Opened {Int(intent.Id)} on '{intent.Channel}'");
        try { NotificationOpened?.Invoke(intent); }
        catch (Exception e) { Log.Exception(e, "A notification-opened handler failed"); }
    }

    /// <summary>
    /// Sets lastIntent without raising NotificationOpened, because it runs inside the constructor,
    /// before a caller can have subscribed.
    /// </summary>
    private void TakeLaunchTap(int id)
    {
        var stored = state.Notifications.Find(n => n.Id == id);
        if (stored is null)
        {
            Log.Warning($"[Notifications] --notification-tap {Int(id)}: no such notification is stored; the app starts as usual.");
            return;
        }
        lastIntent = stored.Intent;
        Log.Info($"[Notifications] Launched by a tap on {Int(id)} on '{stored.Channel}'");
    }

    private void DeliverDueAtStart()
    {
        var now = Clock.Provider.GetUtcNow();
        var changed = false;
        foreach (var stored in state.Notifications)
        {
            if (stored.Status != LocalNotificationStatus.Scheduled || stored.NextFire > now) continue;
            MarkDelivered(stored, now);
            changed = true;
            Log.Info($"[Notifications] {Int(stored.Id)} on '{stored.Channel}' fell due while the game was closed: delivered");
        }
        // Save recomputes nextDue itself. Without a change it still has to be computed here, or it
        // would stay at MaxValue and DeliverDue would do nothing until the next Save.
        if (changed) Save();
        else UpdateNextDue();
    }

    private void DeliverDue()
    {
        var now = Clock.Provider.GetUtcNow();
        if (now < nextDue) return;
        var due = new List<StoredNotification>();
        foreach (var stored in state.Notifications)
        {
            // One-time notifications already delivered carry MaxValue and are passed over here.
            if (stored.NextFire > now) continue;
            MarkDelivered(stored, now);
            due.Add(stored);
        }
        // The new state is written before banners and handlers run, so a crash in one of them does
        // not make the same showing due again at the next start. The loop below walks the separate
        // due list because a handler may send or cancel, and changing state.Notifications during
        // its own enumeration would throw.
        Save();
        foreach (var stored in due)
        {
            var intent = stored.Intent;
            Log.Info($"[Notifications] Delivered {Int(stored.Id)} on '{stored.Channel}': {stored.Notification.Title}");
            Banner.Show(intent);
            try { NotificationReceived?.Invoke(intent); }
            catch (Exception e) { Log.Exception(e, "A notification-received handler failed"); }
        }
    }

    // A repeating notification stays scheduled for its next showing after now; a single one is done.
    private static void MarkDelivered(StoredNotification stored, DateTimeOffset now)
    {
        stored.Status = LocalNotificationStatus.Delivered;
        var interval = stored.Notification.RepeatInterval;
        if (interval <= TimeSpan.Zero)
        {
            // MaxValue means never due again; the entry stays stored so that GetStatus can still
            // answer Delivered.
            stored.NextFire = DateTimeOffset.MaxValue;
            return;
        }
        // Skips the showings that were missed, so they collapse into one delivery. With NextFire
        // 10:00, an interval of one hour and now 12:30, the division gives 2 and missed is 3, so
        // the next showing is 13:00. With now exactly 10:00 it gives 0 + 1, hence 11:00, which is
        // still later than now.
        var missed = (now - stored.NextFire).Ticks / interval.Ticks + 1;
        stored.NextFire = stored.NextFire + TimeSpan.FromTicks(interval.Ticks * missed);
    }

    private void UpdateNextDue()
    {
        nextDue = DateTimeOffset.MaxValue;
        foreach (var stored in state.Notifications)
            if (stored.NextFire < nextDue) nextDue = stored.NextFire;
    }

    private void Load()
    {
        state = new FileState();
        var problems = new List<string>();
        var failedPaths = new List<string>();
        FileState? read = null;
        try
        {
            var info = new FileInfo(path);
            // A missing file, like a null text below, leaves the empty state and records no
            // problem, so nothing is set aside.
            if (!info.Exists) return;
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"the file has {info.Length} bytes, more than {MaxFileBytes}");
            var text = DataFiles.ReadAllTextOrNull(path);
            if (text is null) return;
            read = JsonConvert.DeserializeObject<FileState>(text, TolerantSettings(problems, failedPaths));
            // A file holding just the JSON literal null deserializes to null without an error, so
            // the problem is added by hand.
            if (read is null && problems.Count == 0) problems.Add("the file holds no object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or System.Text.DecoderFallbackException)
        {
            // On this path read is still null, so the state stays empty and kept comes out as 0.
            problems.Add(e.Message);
        }
        if (read is not null)
        {
            // An entry with any member that did not read is dropped whole; the other entries are kept.
            bool Damaged(string list, int index) => failedPaths.Any(p => p.StartsWith(list + "[" + index.ToString(CultureInfo.InvariantCulture) + "]", StringComparison.Ordinal));
            // The closing bracket is part of the compared prefix, so a failure at
            // "channels[1].name" drops entry 1 but not entry 12. All checks share one Where,
            // because a second one would number the survivors anew and no longer match the failed
            // paths.
            state.Channels = (read.Channels ?? []).Where((c, i) => c is not null && !string.IsNullOrEmpty(c.Id) && !Damaged("channels", i)).Take(MaxNotifications).ToList();
            state.Notifications = (read.Notifications ?? []).Where((n, i) => n is { Notification: not null, Channel: not null } && !Damaged("notifications", i)).Take(MaxNotifications).ToList();
            // An entry without a next time gets one from its status: FireTime while scheduled,
            // otherwise MaxValue, so that a delivered one does not fire again.
            foreach (var n in state.Notifications)
                if (n.NextFire == default) n.NextFire = n.Status == LocalNotificationStatus.Scheduled ? n.Notification.FireTime : DateTimeOffset.MaxValue;
        }
        if (problems.Count == 0) return;
        // The damaged file is kept aside; what read of it is written anew.
        var kept = state.Channels.Count + state.Notifications.Count;
        var aside = DamagedFiles.KeepAside(path, "[Notifications] " + problems[0],
            kept == 0 ? "the game starts without stored notifications" : $"the {state.Channels.Count} channels and {state.Notifications.Count} notifications that read are kept");
        // Writes anew only after KeepAside returned a value, and only when some entry was kept.
        if (aside is not null && kept > 0) Save();
    }

    /// <summary>The file's settings, with every member that does not read skipped and named in <paramref name="problems"/>.</summary>
    private static JsonSerializerSettings TolerantSettings(List<string> problems, List<string> failedPaths) => new()
    {
        DateParseHandling = JsonSettings.DateParseHandling,
        Converters = JsonSettings.Converters,
        MaxDepth = JsonSettings.MaxDepth,
        Error = (_, e) =>
        {
            // Newtonsoft can raise the same error again for each enclosing object; this test
            // records it only where it arose.
            if (e.CurrentObject == e.ErrorContext.OriginalObject)
            {
                problems.Add(e.ErrorContext.Error.Message);
                // A path such as "notifications[3].status" is what Load uses to find the entry to
                // drop.
                failedPaths.Add(e.ErrorContext.Path ?? string.Empty);
            }
            // Marking the error handled lets reading go on after the bad member instead of
            // throwing.
            e.ErrorContext.Handled = true;
        },
    };

    private void Save()
    {
        // Comes before the write, so the schedule in memory is right even when writing fails; the
        // next Save writes the whole state again.
        UpdateNextDue();
        try { DataFiles.WriteAllTextAtomic(path, JsonConvert.SerializeObject(state, Formatting.Indented, JsonSettings)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Notifications] '{path}' could not be written: {e.Message}");
        }
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Used by Save and copied by TolerantSettings, so the file is read under the rules it was
    /// written with. Enums are stored by name: after renaming an importance member, Load would drop
    /// the saved channels that use the old name.
    /// </summary>
    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        DateParseHandling = DateParseHandling.DateTimeOffset,
        Converters = { new Newtonsoft.Json.Converters.StringEnumConverter() },
        MaxDepth = 16,
    };

    /// <summary>
    /// The two member names must match the list names Load passes to Damaged, since error paths
    /// start with them.
    /// </summary>
    [DataContract]
    private sealed class FileState
    {
        [DataMember(Name = "channels", Order = 1)] public List<LocalNotificationChannel> Channels { get; set; } = new();
        [DataMember(Name = "notifications", Order = 2)] public List<StoredNotification> Notifications { get; set; } = new();
    }
}
