/*
 * Runs OneSignal3PushNotifications over a DesktopPushClient with real temporary files, and follows
 * a notification from a payload file or a direct client call to the game's events, the pending
 * payload and the analytics. In the first class, Start registers a configuration, lets the test
 * attach handlers, then calls Init inside the fixture's loop; time passes only as the test runs or
 * advances that loop. The second class uses a host with frames, a clock and dialogs to check when
 * and how the notification permission is asked. Both depend on static state (the inbox folder, the
 * parsed arguments, resource providers, preferences, device plugins), so a test sets its share of
 * that state before Init reads it.
 */
using Harborlin.Analytics;
using Harborlin.PushNotifications;
using Harborlin.Tests.GameServer;
using Harborlin.Tests.Sdk;
using Harborlin.Tests.Support;
using Platform;
using Platform.Assets;
using Platform.Native;
using Platform.Scene;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Push;

/// <summary>
/// The tests change process-wide statics such as DesktopPushClient.InboxFolder and the resource
/// providers. xunit runs the tests of one collection one after another, so two tests never hold
/// different values for them at the same moment.
/// </summary>
[Collection("Global")]
public sealed class PushNotificationsTests : IDisposable
{
    /// <summary>
    /// Supplies the loop that Start and the tests drive, and the analytics whose tracker PushEvents
    /// reads.
    /// </summary>
    private readonly GameServerFixture f = new(keepInitLoop: false);
    private readonly CapturingLogSink log = Log.Capture();
    /// <summary>
    /// xunit builds a new instance for each test case, so every case gets its own folder and fixed
    /// names such as "bad.json" cannot meet those of another case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hrl-push-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes only the parent folder. The inbox below it stays missing until the client or a test
    /// creates it, which lets a test assert that starting the client makes it.
    /// </summary>
    public PushNotificationsTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The folder is deleted last, after the fixture is disposed, and recursively, because tests
    /// leave an inbox, refused files and links in it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        f.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns a service whose Init has run. The before callback comes ahead of Init, so handlers
    /// are attached before a notification can open and a tag can be set before the tags are
    /// synchronized. The default configuration turns the permission question off, so no dialog
    /// plays a part in these tests.
    /// </summary>
    private OneSignal3PushNotifications Start(DesktopPushClient client, OneSignalConfig? config = null, Action<OneSignal3PushNotifications>? before = null)
    {
        Resources.AddProvider(new ConfigResource(OneSignalConfig.ResourceName, config ?? new OneSignalConfig { appId = "app-1", askPermissionOnStart = false }));
        var push = new OneSignal3PushNotifications(client) { AnalyticsDelegate = new OneSignalAnalyticsDelegate(() => f.Analytics) };
        before?.Invoke(push);
        f.Loop.Start(() =>
        {
            push.Init();
            return Task.CompletedTask;
        });
        // Tag synchronization needs turns of the loop, so the wait lasts until it completes. The
        // second condition ends the wait when Init left the client unstarted, since the tags alone
        // would then be no sign to wait for.
        f.Loop.RunUntil(() => push.TagsSynchronized.IsCompleted || !push.IsStarted);
        return push;
    }

    /// <summary>
    /// The file lands beside the inbox, not in it, so polling does not find it. Its path serves as
    /// a command line argument or as the target of a link.
    /// </summary>
    private string PayloadFile(string text)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_payload_from_the_command_line_reaches_the_game_once()
    {
        // The arguments are parsed into static state before the client is built. An unrelated
        // option with its own value stands in front, so the payload option must be found at a
        // later position.
        DesktopPushClient.ReadArguments(["--data-dir", "x", "--push-payload", PayloadFile("{\"gift\":\"parcel-3\",\"template_id\":7}")]);
        var client = new DesktopPushClient();
        var opened = 0;
        var push = Start(client, before: p => p.OnPushNotificationOpened += () => opened++);
        // The opening is delivered through the loop and need not have happened when Start returns,
        // so the loop runs until the handler has counted it.
        f.Loop.RunUntil(() => opened == 1);

        var payload = push.PopPendingPushNotificationPayload()!;
        Assert.Equal("parcel-3", payload["gift"]);
        Assert.Null(push.PopPendingPushNotificationPayload());
        var logged = f.Analytics.Named(AnalyticEvents.PushNotificationOpened).Single();
        // The file holds template_id as the number 7, while the analytics payload is expected to
        // carry it as the text "7".
        Assert.Equal(("type", ScreenNames.Notification, "7"), (logged.ArgumentType, logged.ScreenName, logged.PayloadString!["template_id"]));

        // Two notifications opened before the game looks: the second one's data, once.
        client.OpenNotification(new Dictionary<string, object?> { ["n"] = 1L });
        client.OpenNotification(null);
        Assert.Equal(3, opened);
        // A notification opened without data pops as an empty dictionary, and it has replaced the
        // pending n = 1. Null is kept for "nothing is pending", which the second pop shows.
        Assert.Empty(push.PopPendingPushNotificationPayload()!);
        Assert.Null(push.PopPendingPushNotificationPayload());
        Assert.Equal("app-1", client.AppId);
        Assert.Null(push.PushToken);
    }

    /// <summary>
    /// Four ways to fail: no file, JSON that is not an object, broken JSON, and a well-formed
    /// object that is too long.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("[1, 2]")]
    [InlineData("{not json")]
    [InlineData("large")]
    public void An_unreadable_payload_file_is_logged_and_ignored(string content)
    {
        // The "large" text is valid JSON made of MaxPayloadBytes letters and 8 characters around
        // them, so it is 8 bytes over the limit and its size is the only reason to refuse it.
        var path = content switch
        {
            "missing" => Path.Combine(folder, "none.json"),
            "large" => PayloadFile("{\"k\":\"" + new string('x', DesktopPushClient.MaxPayloadBytes) + "\"}"),
            _ => PayloadFile(content),
        };
        DesktopPushClient.ReadArguments(["--push-payload", path]);
        var opened = 0;
        var push = Start(new DesktopPushClient(), before: p => p.OnPushNotificationOpened += () => opened++);
        // Gives a late opening the chance to arrive; without these turns the zero below could pass
        // merely because nothing had run yet.
        f.Loop.RunFor(0.02);
        Assert.Equal(0, opened);
        Assert.Null(push.PopPendingPushNotificationPayload());
        Assert.True(log.Contains(LogLevel.Error, "The push payload file \"" + path + "\" cannot be read"));
    }

    private string Inbox => Path.Combine(folder, DesktopPushClient.InboxFolderName);

    /// <summary>
    /// Writes the received and opened events as one line in the order they were tracked, such as
    /// "received t0 opened t0", so one comparison checks kind, order and id. Other events are left
    /// out, and a payload without template_id leaves nothing after the word.
    /// </summary>
    private string PushEvents() => string.Join(" ", f.Analytics.Tracker.Events
        .Where(e => e.Name is AnalyticEvents.PushNotificationReceived or AnalyticEvents.PushNotificationOpened)
        .Select(e => (e.Name == AnalyticEvents.PushNotificationReceived ? "received " : "opened ") + e.PayloadString!.GetValueOrDefault("template_id")));

    [Fact]
    public void Payload_files_dropped_into_the_inbox_while_it_runs_are_received_then_opened_and_removed()
    {
        DesktopPushClient.InboxFolder = Inbox;
        var opened = new List<string?>();
        OneSignal3PushNotifications? started = null;
        // The handler reads the service through a captured variable that is assigned only when
        // Start returns. That works because the inbox is still empty during Start, so nothing
        // opens before then. Popping inside the handler takes each payload before the next opening
        // can replace it.
        started = Start(new DesktopPushClient(), before: p => p.OnPushNotificationOpened += () => opened.Add(started!.PopPendingPushNotificationPayload()?["template_id"] as string));
        Assert.True(Directory.Exists(Inbox)); // made at start, for the player to find
        // "b.json" is written before "a.json", so the expected order t0, t1 proves that files are
        // taken by name and not by arrival.
        File.WriteAllText(Path.Combine(Inbox, "b.json"), "{\"powerup_undo\":\"2\",\"template_id\":\"t1\"}");
        File.WriteAllText(Path.Combine(Inbox, "a.json"), "{\"template_id\":\"t0\"}");
        File.WriteAllText(Path.Combine(Inbox, "notes.txt"), "{\"template_id\":\"ignored\"}");
        // Dropping a file does nothing by itself: the inbox is looked at only when the loop's time
        // reaches the next poll.
        Assert.Empty(opened);

        f.Loop.Advance(DesktopPushClient.InboxPollInterval);
        Assert.Equal(["t0", "t1"], opened);
        // Each file is received and opened before the next one is touched; the two are not first
        // received together and then opened together.
        Assert.Equal("received t0 opened t0 received t1 opened t1", PushEvents());
        Assert.Equal(["notes.txt"], Directory.GetFiles(Inbox).Select(Path.GetFileName));

        // Nothing new: nothing more; the inbox switched off: a file stays where it is.
        f.Loop.Advance(DesktopPushClient.InboxPollInterval * 2);
        Assert.Equal(2, opened.Count);
        // The setting is changed under a running client, so it has to be read again at later polls
        // and not only at start.
        DesktopPushClient.InboxFolder = null;
        File.WriteAllText(Path.Combine(Inbox, "c.json"), "{}");
        f.Loop.Advance(DesktopPushClient.InboxPollInterval * 3);
        Assert.Equal(2, opened.Count);
        Assert.True(File.Exists(Path.Combine(Inbox, "c.json")));
    }

    /// <summary>
    /// Sets the folder's write time by hand to separate the two reasons for a new listing: the time
    /// differs from the one last seen, or it is too recent to rely on. Whether a file was opened
    /// tells whether a listing took place.
    /// </summary>
    [Fact]
    public void The_inbox_is_listed_again_only_once_its_write_time_moved_or_is_too_recent_to_tell()
    {
        DesktopPushClient.InboxFolder = Inbox;
        var opened = new List<string?>();
        OneSignal3PushNotifications? started = null;
        started = Start(new DesktopPushClient(), before: p => p.OnPushNotificationOpened += () => opened.Add(started!.PopPendingPushNotificationPayload()?["template_id"] as string));
        // An hour is far enough behind the clock that an unchanged write time can be taken to mean
        // an unchanged folder.
        var longAgo = DateTime.UtcNow.AddHours(-1);
        Directory.SetLastWriteTimeUtc(Inbox, longAgo);
        f.Loop.Advance(DesktopPushClient.InboxPollInterval); // a listing: the write time moved since the start

        // A file whose arrival left the folder's write time where the last listing saw it, long ago: not looked for.
        File.WriteAllText(Path.Combine(Inbox, "a.json"), "{\"template_id\":\"t0\"}");
        // Writing the file moved the folder's write time, so it is put back to hide the arrival.
        // Without this line the next poll would list the folder and open t0.
        Directory.SetLastWriteTimeUtc(Inbox, longAgo);
        f.Loop.Advance(DesktopPushClient.InboxPollInterval * 3);
        Assert.Empty(opened);

        // The write time moves (as a file dropped, renamed in or removed moves it): the next look lists and takes it.
        Directory.SetLastWriteTimeUtc(Inbox, longAgo.AddSeconds(1));
        // One second later than an hour ago is still old, so it is the difference that causes this
        // listing and not the rule for recent times.
        f.Loop.Advance(DesktopPushClient.InboxPollInterval);
        Assert.Equal(["t0"], opened);

        // A write time not yet behind the file system's clock may hide a second change in the same tick: the folder is
        // listed at every look until it is.
        var ahead = DateTime.UtcNow.AddMinutes(1);
        Directory.SetLastWriteTimeUtc(Inbox, ahead);
        // This poll finds the folder empty but sees the future write time. The next poll will see
        // the very same time, so only the rule for recent times can make it list again and find
        // "b.json".
        f.Loop.Advance(DesktopPushClient.InboxPollInterval);
        File.WriteAllText(Path.Combine(Inbox, "b.json"), "{\"template_id\":\"t1\"}");
        Directory.SetLastWriteTimeUtc(Inbox, ahead);
        f.Loop.Advance(DesktopPushClient.InboxPollInterval);
        Assert.Equal(["t0", "t1"], opened);
    }

    /// <summary>
    /// The empty text stands for a file of no length, "large" for a valid object over the size
    /// limit, and "link" for a symbolic link to a valid payload outside the inbox.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("large")]
    [InlineData("link")]
    public void A_bad_inbox_file_is_logged_and_moved_aside_and_the_good_ones_still_arrive(string content)
    {
        DesktopPushClient.InboxFolder = Inbox;
        var opened = 0;
        Start(new DesktopPushClient(), before: p => p.OnPushNotificationOpened += () => opened++);
        var bad = Path.Combine(Inbox, "bad.json");
        switch (content)
        {
            case "large":
                File.WriteAllText(bad, "{\"k\":\"" + new string('x', DesktopPushClient.MaxPayloadBytes) + "\"}");
                break;
            case "link":
                // A valid payload, but outside the inbox: a link is never followed.
                File.CreateSymbolicLink(bad, PayloadFile("{\"template_id\":\"outside\"}"));
                break;
            default:
                File.WriteAllText(bad, content);
                break;
        }

        // "good.json" sorts after "bad.json", so it is reached only if refusing the bad file does
        // not end the round. Both are dealt with in the single poll that follows.
        File.WriteAllText(Path.Combine(Inbox, "good.json"), "{\"template_id\":\"t2\"}");
        f.Loop.Advance(DesktopPushClient.InboxPollInterval);

        Assert.Equal(1, opened);
        Assert.Equal("received t2 opened t2", PushEvents());
        // GetFiles looks at the top level only, so the file moved into the rejected folder is not
        // counted here.
        Assert.Empty(Directory.GetFiles(Inbox));
        var aside = new FileInfo(Path.Combine(Inbox, DesktopPushClient.RejectedFolderName, "bad.json"));
        // In the "link" case it is the link itself that was moved, so a link at this place counts
        // as well as a regular file.
        Assert.True(aside.Exists || aside.LinkTarget is not null);
        Assert.True(log.Contains(LogLevel.Error, "The push inbox file \"bad.json\" is no push payload"));

        // Refused once: not looked at again.
        f.Loop.Advance(DesktopPushClient.InboxPollInterval * 2);
        Assert.Equal(1, opened);
        // Two further polls must not add a second message, which shows that the file moved aside
        // is no longer a candidate.
        Assert.Single(log.Entries, e => e.Message.Contains("is no push payload", StringComparison.Ordinal));
    }

    /// <summary>
    /// An inbox, or its folder of refused files, that is a link to a folder elsewhere is not followed: nothing there is
    /// read, deleted or moved, a refused file is deleted instead of moved out, and the link is logged once.
    /// </summary>
    [Theory]
    [InlineData("inbox")]
    [InlineData("rejected")]
    public void An_inbox_or_rejected_folder_that_is_a_link_is_not_followed(string linked)
    {
        var outside = Path.Combine(folder, "outside");
        Directory.CreateDirectory(outside);
        var gift = Path.Combine(outside, "gift.json");
        File.WriteAllText(gift, "{\"template_id\":\"outside\"}");
        // It has the same name as the file the inbox will refuse but other text, so a move through
        // the linked folder would show up as changed content or as an extra file.
        File.WriteAllText(Path.Combine(outside, "bad.json"), "{not json, and mine");
        // The links exist before the client starts, so it meets them in place of the folders it
        // would otherwise make itself.
        if (linked == "inbox")
        {
            Directory.CreateSymbolicLink(Inbox, outside);
        }
        else
        {
            Directory.CreateDirectory(Inbox);
            Directory.CreateSymbolicLink(Path.Combine(Inbox, DesktopPushClient.RejectedFolderName), outside);
        }

        DesktopPushClient.InboxFolder = Inbox;
        var opened = 0;
        Start(new DesktopPushClient(), before: p => p.OnPushNotificationOpened += () => opened++);
        // Only the "rejected" case has a real inbox to drop files into. In the "inbox" case the
        // files already lying outside are the bait, and reading through the link would open
        // "gift.json".
        if (linked == "rejected")
        {
            File.WriteAllText(Path.Combine(Inbox, "bad.json"), "{not json");
            File.WriteAllText(Path.Combine(Inbox, "good.json"), "{\"template_id\":\"t3\"}");
        }
        f.Loop.Advance(DesktopPushClient.InboxPollInterval * 3);

        // A linked inbox delivers nothing. A linked rejected folder does not stop the inbox, so
        // "good.json" still opens once.
        Assert.Equal(linked == "inbox" ? 0 : 1, opened);
        Assert.Equal(["bad.json", "gift.json"], Directory.GetFiles(outside).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("{not json, and mine", File.ReadAllText(Path.Combine(outside, "bad.json")));
        Assert.Equal("{\"template_id\":\"outside\"}", File.ReadAllText(gift));
        if (linked == "rejected") Assert.Empty(Directory.GetFiles(Inbox));
        // Three polls passed, yet there is one message, so the warning is not repeated at each
        // look.
        Assert.Single(log.Entries, e => e.Message.Contains("is a link; it is not followed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The attribute marks the Unix file mode calls, which have no Windows counterpart, for the
    /// platform analyzer.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_inbox_and_its_rejected_folder_are_the_owners_only()
    {
        // An inbox an older version made readable by everyone is narrowed; the rejected folder is made narrow.
        Directory.CreateDirectory(Inbox, (UnixFileMode)0b111_101_101);
        // The mode given to CreateDirectory is reduced by the process's umask; setting it again
        // makes it exactly rwxr-xr-x, so there is something to narrow.
        File.SetUnixFileMode(Inbox, (UnixFileMode)0b111_101_101);
        DesktopPushClient.InboxFolder = Inbox;
        Start(new DesktopPushClient());
        // "[]" is valid JSON but no object, so it is refused, and that refusal is what brings the
        // rejected folder into being.
        File.WriteAllText(Path.Combine(Inbox, "bad.json"), "[]");
        f.Loop.Advance(DesktopPushClient.InboxPollInterval);

        Assert.Equal(DataFiles.OwnerOnlyFolder, File.GetUnixFileMode(Inbox));
        Assert.Equal(DataFiles.OwnerOnlyFolder, File.GetUnixFileMode(Path.Combine(Inbox, DesktopPushClient.RejectedFolderName)));
    }

    [Fact]
    public void A_full_inbox_is_taken_a_few_files_at_a_time_in_name_order()
    {
        DesktopPushClient.InboxFolder = Inbox;
        var opened = 0;
        var client = new DesktopPushClient();
        Start(client, before: p => p.OnPushNotificationOpened += () => opened++);
        // Two digits in the names make name order equal number order. The names expected to be
        // left, p08 to p10, put the limit at 8: of 11 files the first poll takes p00 to p07.
        for (var i = 0; i < DesktopPushClient.MaxInboxFilesPerPoll + 3; i++)
            File.WriteAllText(Path.Combine(Inbox, $"p{i:00}.json"), "{\"template_id\":\"" + i + "\"}");

        f.Loop.Advance(DesktopPushClient.InboxPollInterval);
        Assert.Equal(DesktopPushClient.MaxInboxFilesPerPoll, opened);
        Assert.Equal(["p08.json", "p09.json", "p10.json"], Directory.GetFiles(Inbox).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // No new file is dropped here, so the next poll must come back for the rest by itself: 8 +
        // 3 = 11.
        f.Loop.Advance(DesktopPushClient.InboxPollInterval);
        Assert.Equal(DesktopPushClient.MaxInboxFilesPerPoll + 3, opened);
        Assert.Empty(Directory.GetFiles(Inbox));
    }

    [Fact]
    public void The_first_start_takes_the_services_tags_and_later_starts_make_the_service_follow_the_local_tags()
    {
        // The dictionary holds the service's tags. With none stored locally they are taken over
        // and saved, and no call goes back to the service.
        var first = new DesktopPushClient(new Dictionary<string, string> { ["level"] = "10" });
        var push = Start(first);
        Assert.Equal("10", push.GetTag("level"));
        Assert.Empty(first.Calls);
        Assert.Equal("{\"level\":\"10\"}", PlayerPrefs.GetString(OneSignal3PushNotifications.CustomTagsPrefsKey));

        StaticState.ResetAll();
        // Stored tags mark this as a later start, where the local side wins. They are written
        // after the reset, so the second start depends on this text and not on what the first one
        // saved.
        PlayerPrefs.SetString(OneSignal3PushNotifications.CustomTagsPrefsKey, "{\"a\":\"1\"}");
        var second = new DesktopPushClient(new Dictionary<string, string> { ["b"] = "2" });
        // SetTag before Init is kept and joins the stored tags, giving a=1 and t=v against the
        // service's b=2. Hence b is deleted first, then a and t are sent.
        var later = Start(second, before: p => p.SetTag("t", "v"));
        Assert.Equal(["delete b", "send a=1", "send t=v"], second.Calls);
        Assert.Equal("v", later.GetTag("t"));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["t"] = "v" }, second.Tags);

        later.DeleteAllTags();
        f.Loop.RunFor(0.01);
        Assert.Empty(second.Tags);
        // Deleting the tags stores an empty object under the key.
        Assert.Equal("{}", PlayerPrefs.GetString(OneSignal3PushNotifications.CustomTagsPrefsKey));
    }

    [Fact]
    public void A_foreground_notification_is_reported_and_shown_unless_in_focus_notifications_are_off()
    {
        var client = new DesktopPushClient();
        var received = 0;
        Start(client, new OneSignalConfig { askPermissionOnStart = false, disableInFocusNotifications = true }, p => p.OnPushNotificationReceived += () => received++);
        // The returned value tells whether the notification is shown. Even when it is not, the
        // game's event and the analytics event are raised.
        Assert.False(client.ReceiveNotification(new Dictionary<string, object?> { ["template_id"] = "t9" }));
        Assert.Equal(1, received);
        Assert.Equal("t9", f.Analytics.Named(AnalyticEvents.PushNotificationReceived).Single().PayloadString!["template_id"]);

        StaticState.ResetAll();
        var shown = new DesktopPushClient();
        Start(shown);
        // A notification without data is accepted and displayed under the default in-focus
        // setting.
        Assert.True(shown.ReceiveNotification(null));
        Assert.Single(shown.Displayed);
    }

    [Fact]
    public void Without_its_configuration_the_client_is_not_started_and_callbacks_wait()
    {
        // No configuration resource is registered at this point, so Init logs an error and the
        // callback stays queued.
        var push = new OneSignal3PushNotifications(new DesktopPushClient());
        var finished = 0;
        push.OnFinish(() => finished++);
        f.Loop.Start(() =>
        {
            push.Init();
            return Task.CompletedTask;
        });
        Assert.False(push.IsStarted);
        Assert.Equal(0, finished);
        Assert.True(log.Contains(LogLevel.Error, "[HRLSDK] Failed to load OneSignalConfig"));

        var started = Start(new DesktopPushClient());
        started.OnFinish(() => finished++);
        // The count is 1 because the finished service runs its callback at once, while the
        // callback of the unstarted service is still waiting.
        Assert.Equal(1, finished);
    }
}

/// <summary>
/// Shares the collection of the tests above, because it also replaces static resources, device
/// plugins and the host object.
/// </summary>
[Collection("Global")]
public sealed class PushPermissionTests : IDisposable
{
    private readonly SdkFixture sdk = new(withHost: true);
    private readonly RecordingAnalytics analytics = new();

    /// <summary>
    /// Everything Init depends on is set up here: the configuration with its delay of 4.5 seconds
    /// and the host object from which the client is started.
    /// </summary>
    public PushPermissionTests()
    {
        analytics.Init();
        Resources.AddProvider(new ConfigResource(OneSignalConfig.ResourceName, new OneSignalConfig { appId = "app-1", askPermissionDelay = 4.5f }));
        SDKCore.HostObject = new GameObject(SDK.HostObjectName);
        // An English device unless a case says otherwise, whatever the machine running the tests is set to.
        DevicePlugins.Use(new Harborlin.Tests.Devices.ScriptedPlugins { Locale = "en-US" });
    }

    public void Dispose() => sdk.Dispose();

    [Theory]
    [InlineData(DialogAnswer.Yes, PermissionStatus.Authorized, AnalyticEvents.PushNotificationPermissionAuthorized)]
    [InlineData(DialogAnswer.No, PermissionStatus.Denied, AnalyticEvents.PushNotificationPermissionDenied)]
    [InlineData(DialogAnswer.Closed, PermissionStatus.NotDetermined, null)]
    public void The_host_object_starts_the_client_and_permission_is_asked_after_the_delay_until_answered(DialogAnswer answer, PermissionStatus status, string? eventName)
    {
        var host = sdk.Host!;
        var push = new OneSignal3PushNotifications(new DesktopPushClient()) { AnalyticsDelegate = new OneSignalAnalyticsDelegate(() => analytics) };
        var changes = new List<PermissionStatus>();
        push.OnPermissionStatusChanged += changes.Add;
        push.Init();
        // Init only arranges the start; the client starts with the host's next frame.
        Assert.False(push.IsStarted);
        host.Frames(1);
        Assert.True(push.IsStarted);

        // 4.4 seconds stay just under the delay of 4.5, and 0.2 more bring the total to 4.6, so
        // the dialog has to appear between the two checks.
        host.Advance(TimeSpan.FromSeconds(4.4));
        Assert.Empty(host.Dialogs().History);
        host.Advance(TimeSpan.FromSeconds(0.2));
        var dialog = host.Dialogs().Pending.Single();
        Assert.Equal(["Don't Allow", "Allow"], dialog.Buttons.Select(b => b.Text));
        dialog.Answer(answer);
        host.Frames(2);
        Assert.Equal(status, push.PermissionStatus);
        // A dialog closed without an answer leaves the status undetermined, so neither a change
        // nor an analytics event is raised.
        Assert.Equal(eventName is null ? [] : [status], changes);
        Assert.Equal(eventName is null ? 0 : 1, analytics.Tracker.Events.Count(e => e.Name == eventName));

        // Once answered, asking again answers at once; a question closed unanswered is asked again.
        var again = host.Start(push.AskForPermissionsAsync);
        host.Frames(1);
        if (eventName is null) host.Dialogs().Pending.Single().Answer(DialogAnswer.Yes);
        // The result is true for an allowed permission and false for a denied one. In the closed
        // case the status is still undetermined, and the Yes given to the second dialog makes the
        // result true; that dialog is also why the history then holds two.
        Assert.Equal(status != PermissionStatus.Denied, host.RunUntilComplete(again));
        Assert.Equal(eventName is null ? 2 : 1, host.Dialogs().History.Count);
    }

    /// <summary>The system asks for the permission, so in the device's language (its root language, else English).</summary>
    [Theory]
    [InlineData("de-DE", "Mitteilungen", "Nicht erlauben", "Erlauben")]
    [InlineData("pt-BR", "Notificações", "Não permitir", "Permitir")]
    [InlineData("fr-CA", "Notifications", "Refuser", "Autoriser")]
    [InlineData("ja-JP", "Notifications", "Don't Allow", "Allow")]
    public void The_permission_question_is_asked_in_the_devices_language(string locale, string title, string no, string yes)
    {
        // Replaces the English device set by the constructor, and has to do so before the question
        // is built.
        DevicePlugins.Use(new Harborlin.Tests.Devices.ScriptedPlugins { Locale = locale });
        var host = sdk.Host!;
        var push = new OneSignal3PushNotifications(new DesktopPushClient()) { AnalyticsDelegate = new OneSignalAnalyticsDelegate(() => analytics) };
        push.Init();
        host.Frames(1);
        host.Advance(TimeSpan.FromSeconds(4.6));

        var dialog = host.Dialogs().Pending.Single();
        Assert.Equal(title, dialog.Title);
        // The refusing button comes first in every language, so the order is checked along with
        // the texts.
        Assert.Equal([no, yes], dialog.Buttons.Select(b => b.Text));
    }
}
