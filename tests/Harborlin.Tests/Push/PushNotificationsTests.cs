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

[Collection("Global")]
public sealed class PushNotificationsTests : IDisposable
{
    private readonly GameServerFixture f = new(keepInitLoop: false);
    private readonly CapturingLogSink log = Log.Capture();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hrl-push-" + Guid.NewGuid().ToString("N"));

    public PushNotificationsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        f.Dispose();
        Directory.Delete(folder, recursive: true);
    }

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
        f.Loop.RunUntil(() => push.TagsSynchronized.IsCompleted || !push.IsStarted);
        return push;
    }

    private string PayloadFile(string text)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_payload_from_the_command_line_reaches_the_game_once()
    {
        DesktopPushClient.ReadArguments(["--data-dir", "x", "--push-payload", PayloadFile("{\"gift\":\"parcel-3\",\"template_id\":7}")]);
        var client = new DesktopPushClient();
        var opened = 0;
        var push = Start(client, before: p => p.OnPushNotificationOpened += () => opened++);
        f.Loop.RunUntil(() => opened == 1);

        var payload = push.PopPendingPushNotificationPayload()!;
        Assert.Equal("parcel-3", payload["gift"]);
        Assert.Null(push.PopPendingPushNotificationPayload());
        var logged = f.Analytics.Named(AnalyticEvents.PushNotificationOpened).Single();
        Assert.Equal(("type", ScreenNames.Notification, "7"), (logged.ArgumentType, logged.ScreenName, logged.PayloadString!["template_id"]));

        // Two notifications opened before the game looks: the second one's data, once.
        client.OpenNotification(new Dictionary<string, object?> { ["n"] = 1L });
        client.OpenNotification(null);
        Assert.Equal(3, opened);
        Assert.Empty(push.PopPendingPushNotificationPayload()!);
        Assert.Null(push.PopPendingPushNotificationPayload());
        Assert.Equal("app-1", client.AppId);
        Assert.Null(push.PushToken);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("[1, 2]")]
    [InlineData("{not json")]
    [InlineData("large")]
    public void An_unreadable_payload_file_is_logged_and_ignored(string content)
    {
        var path = content switch
        {
            "missing" => Path.Combine(folder, "none.json"),
            "large" => PayloadFile("{\"k\":\"" + new string('x', DesktopPushClient.MaxPayloadBytes) + "\"}"),
            _ => PayloadFile(content),
        };
        DesktopPushClient.ReadArguments(["--push-payload", path]);
        var opened = 0;
        var push = Start(new DesktopPushClient(), before: p => p.OnPushNotificationOpened += () => opened++);
        f.Loop.RunFor(0.02);
        Assert.Equal(0, opened);
        Assert.Null(push.PopPendingPushNotificationPayload());
        Assert.True(log.Contains(LogLevel.Error, "The push payload file \"" + path + "\" cannot be read"));
    }

    [Fact]
    public void The_first_start_takes_the_services_tags_and_later_starts_make_the_service_follow_the_local_tags()
    {
        var first = new DesktopPushClient(new Dictionary<string, string> { ["level"] = "10" });
        var push = Start(first);
        Assert.Equal("10", push.GetTag("level"));
        Assert.Empty(first.Calls);
        Assert.Equal("{\"level\":\"10\"}", PlayerPrefs.GetString(OneSignal3PushNotifications.CustomTagsPrefsKey));

        StaticState.ResetAll();
        PlayerPrefs.SetString(OneSignal3PushNotifications.CustomTagsPrefsKey, "{\"a\":\"1\"}");
        var second = new DesktopPushClient(new Dictionary<string, string> { ["b"] = "2" });
        var later = Start(second, before: p => p.SetTag("t", "v"));
        Assert.Equal(["delete b", "send a=1", "send t=v"], second.Calls);
        Assert.Equal("v", later.GetTag("t"));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["t"] = "v" }, second.Tags);

        later.DeleteAllTags();
        f.Loop.RunFor(0.01);
        Assert.Empty(second.Tags);
        Assert.Equal("{}", PlayerPrefs.GetString(OneSignal3PushNotifications.CustomTagsPrefsKey));
    }

    [Fact]
    public void A_foreground_notification_is_reported_and_shown_unless_in_focus_notifications_are_off()
    {
        var client = new DesktopPushClient();
        var received = 0;
        Start(client, new OneSignalConfig { askPermissionOnStart = false, disableInFocusNotifications = true }, p => p.OnPushNotificationReceived += () => received++);
        Assert.False(client.ReceiveNotification(new Dictionary<string, object?> { ["template_id"] = "t9" }));
        Assert.Equal(1, received);
        Assert.Equal("t9", f.Analytics.Named(AnalyticEvents.PushNotificationReceived).Single().PayloadString!["template_id"]);

        StaticState.ResetAll();
        var shown = new DesktopPushClient();
        Start(shown);
        Assert.True(shown.ReceiveNotification(null));
        Assert.Single(shown.Displayed);
    }

    [Fact]
    public void Without_its_configuration_the_client_is_not_started_and_callbacks_wait()
    {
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
        Assert.Equal(1, finished);
    }
}

[Collection("Global")]
public sealed class PushPermissionTests : IDisposable
{
    private readonly SdkFixture sdk = new(withHost: true);
    private readonly RecordingAnalytics analytics = new();

    public PushPermissionTests()
    {
        analytics.Init();
        Resources.AddProvider(new ConfigResource(OneSignalConfig.ResourceName, new OneSignalConfig { appId = "app-1", askPermissionDelay = 4.5f }));
        SDKCore.HostObject = new GameObject(SDK.HostObjectName);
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
        Assert.False(push.IsStarted);
        host.Frames(1);
        Assert.True(push.IsStarted);

        host.Advance(TimeSpan.FromSeconds(4.4));
        Assert.Empty(host.Dialogs().History);
        host.Advance(TimeSpan.FromSeconds(0.2));
        var dialog = host.Dialogs().Pending.Single();
        Assert.Equal(["Don't Allow", "Allow"], dialog.Buttons.Select(b => b.Text));
        dialog.Answer(answer);
        host.Frames(2);
        Assert.Equal(status, push.PermissionStatus);
        Assert.Equal(eventName is null ? [] : [status], changes);
        Assert.Equal(eventName is null ? 0 : 1, analytics.Tracker.Events.Count(e => e.Name == eventName));

        // Once answered, asking again answers at once; a question closed unanswered is asked again.
        var again = host.Start(push.AskForPermissionsAsync);
        host.Frames(1);
        if (eventName is null) host.Dialogs().Pending.Single().Answer(DialogAnswer.Yes);
        Assert.Equal(status != PermissionStatus.Denied, host.RunUntilComplete(again));
        Assert.Equal(eventName is null ? 2 : 1, host.Dialogs().History.Count);
    }
}
