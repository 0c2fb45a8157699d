/*
 * Drives a NotificationScheduler against a recording package and a test host, and checks what gets
 * scheduled, cancelled, stored and reported. Start builds a scheduler over the shared package and
 * routes its events into lists; a test then schedules, lets the package deliver or tap, moves
 * focus or time, and reads the lists, the package's calls and the stored ids. The package and the
 * stored preferences outlive a scheduler, so a second Start within one test stands for a new
 * process. Static state is reset before the host is built and again after it is disposed.
 */
using Harborlin.Notifications;
using Platform;
using Platform.Native;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Harborlin.Tests.Notifications;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they read and
/// write static state such as PlayerPrefs.
/// </summary>
[Collection("Global")]
public sealed class NotificationSchedulerTests : IDisposable
{
    private readonly TestHost host;
    /// <summary>
    /// One package serves the whole test, so notifications left by a first scheduler are still
    /// there for a second.
    /// </summary>
    private readonly RecordingNotificationPackage package = new();
    private readonly List<string> launches = new();
    private readonly List<string> runtimeTaps = new();
    private readonly List<string> deliveries = new();

    public NotificationSchedulerTests()
    {
        // The reset comes before the host is built; the other way round it could wipe static state
        // the host had just set up.
        StaticState.ResetAll();
        host = new TestHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    private static NotificationData Category(string id) => new()
    {
        CategoryIdentifier = id,
        ChannelName = "Daily Challenge",
        ChannelDescription = "Daily Challenge",
        Title = "Title",
        Body = "Body",
        ShowBadge = true,
    };

    private NotificationScheduler Start(params string[] categories)
    {
        var scheduler = new NotificationScheduler(() => package);
        // Handlers are attached before Init because the focus check at start can already report a
        // launch, as the restart test expects; a later subscription would miss it. An entry joins
        // category, id and data, so id 17 in dc_a with data 12 reads "dc_a:17:12".
        scheduler.AppLaunchFromPushDetected += d => launches.Add(d.categoryId + ":" + d.id + ":" + d.data);
        scheduler.RuntimePushClickDetected += d => runtimeTaps.Add(d.id!);
        scheduler.RuntimePushDetected += d => deliveries.Add(d.id!);
        // With this flag off, a test can lose and regain focus and still find its scheduled
        // notifications.
        scheduler.Init(categories.Select(Category).ToList(), cancelAllNotificationsOnFocus: false);
        return scheduler;
    }

    /// <summary>
    /// Gives access to the Android back end's storage, id generator and tap poll. The cast throws
    /// if the scheduler runs on another back end.
    /// </summary>
    private static AndroidNotificationRegistrar Registrar(NotificationScheduler s) => (AndroidNotificationRegistrar)s.NotificationRegistrar!;

    // A delivery as the package makes it: on the loop, so the registrar's waits resume there.
    private void OnLoop(Action action) => host.RunUntilComplete(host.Start(() =>
    {
        action();
        return Task.CompletedTask;
    }));

    /// <summary>
    /// Taken from the host's clock, not the machine's. Comparing fire times for exact equality
    /// works only because this clock stands still between scheduling and asserting.
    /// </summary>
    private DateTimeOffset Now => host.Clock.GetUtcNow();

    /// <summary>
    /// The default data "12" is what later turns up in the stored entries and at the end of a
    /// launch record.
    /// </summary>
    private static NotificationData Request(string category, string data = "12") => Category(category) with { IntentData = data };

    [Fact]
    public void ACountOfThreeAtOneDaySchedulesThreeNotificationsADayApartUnderTheCategory()
    {
        var scheduler = Start("dc_a");
        var ids = scheduler.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddHours(2), 3, TimeSpan.FromDays(1)));

        Assert.NotNull(ids);
        Assert.Equal(3, ids!.Length);
        var fires = ids.Select(id => package.Notifications[int.Parse(id)].Notification.FireTime).ToArray();
        // The first fires after 2 hours and the others 24 and 48 hours later, hence 2, 26 and 50.
        Assert.Equal([Now.AddHours(2), Now.AddHours(26), Now.AddHours(50)], fires);
        // A count becomes separate one-shot notifications, so none of them may repeat by itself.
        Assert.All(ids, id => Assert.Equal(TimeSpan.Zero, package.Notifications[int.Parse(id)].Notification.RepeatInterval));
        var stored = NotificationStorage.Load().GetChannelNotifications("dc_a");
        // Ids are returned as decimal strings but stored as integers; the comparison also fixes
        // their order.
        Assert.Equal(ids, stored.Select(n => n.id.ToString()));
        Assert.All(stored, n => Assert.Equal("12", n.data));
        Assert.All(ids, id => Assert.Equal(1, package.Notifications[int.Parse(id)].Notification.Number));
    }

    [Fact]
    public void ARepeatingNotificationKeepsItsIdAfterATapAndTheTapIsReportedOnce()
    {
        var scheduler = Start("dc_a");
        // Without a count, the time span is a repeat interval: one notification and one id, not a
        // series.
        var id = Assert.Single(scheduler.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddMinutes(5), TimeSpan.FromDays(1)))!);
        Assert.Equal(TimeSpan.FromDays(1), package.Notifications[int.Parse(id)].Notification.RepeatInterval);

        package.Tap(int.Parse(id), raiseOpened: false);
        // The tap raised no opened event, so it is noticed only when focus comes back.
        host.Focus(false);
        host.Focus(true);
        Assert.Equal(["dc_a:" + id + ":12"], launches);
        // Only the shown notification is dismissed. Cancelling the schedule would end the daily
        // repeat, and dropping the stored id would leave a live notification that a cancel by
        // category could not find.
        Assert.Contains("cancel shown " + id, package.Calls);
        Assert.DoesNotContain("cancel " + id, package.Calls);
        Assert.Equal(id, Assert.Single(NotificationStorage.Load().GetChannelNotifications("dc_a")).id.ToString());

        // A second return of focus meets the same tap and must not report it again.
        host.Focus(false);
        host.Focus(true);
        Assert.Single(launches);
    }

    [Fact]
    public void ALaunchBySingleNotificationCancelsItAndForgetsItsId()
    {
        var scheduler = Start("dc_a");
        var ids = scheduler.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddMinutes(5), 2, TimeSpan.FromDays(1)))!;
        package.Tap(int.Parse(ids[0]), raiseOpened: false);

        // A new process: the start's focus check finds the launching tap.
        var restarted = Start("dc_a");
        // Both schedulers write to this list, so a single entry also shows that the tap was not
        // reported twice.
        Assert.Equal(["dc_a:" + ids[0] + ":12"], launches);
        // Only the tapped id is dropped; the notification for the next day stays stored.
        Assert.Equal([ids[1]], Registrar(restarted).Storage.GetChannelNotifications("dc_a").Select(n => n.id.ToString()));
        Assert.False(package.Notifications.ContainsKey(int.Parse(ids[0])));
    }

    [Theory]
    // First run (no stored list): every channel of the app that is not a category goes.
    [InlineData(null, "old,dc_a", "dc_a,dc_b", "delete channel old|register channel dc_b", "dc_a,dc_b")]
    // Later runs: only channels named in the stored list are considered; a channel the list does not name stays.
    [InlineData("dc_a,dc_b,gone", "foreign,dc_a,dc_b", "dc_a", "delete channel dc_b|delete channel gone", "foreign,dc_a")]
    // No categories: nothing is touched.
    [InlineData(null, "old", "", "", "old")]
    public void ChannelsAreCleanedUpAndRegisteredOncePerCategory(string? storedList, string existing, string categories, string calls, string channelsAfter)
    {
        // With null the key stays unset, and that is what marks a first run.
        if (storedList is not null) PlayerPrefsEx.SetObject(AndroidNotificationRegistrar.LastRegisteredCategoriesKey, storedList.Split(','));
        package.Channels.AddRange(existing.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(id => new LocalNotificationChannel { Id = id }));
        Start(categories.Split(',', StringSplitOptions.RemoveEmptyEntries));

        // Order counts here: deletions come before registrations. In the second case "gone" is
        // deleted by name although no such channel exists, while dc_a is already present and is
        // not registered again.
        Assert.Equal(calls, string.Join("|", package.Calls));
        Assert.Equal(channelsAfter, string.Join(",", package.Channels.Select(c => c.Id)));
        // Splitting an empty string gives one empty name, so the stored list is compared only when
        // there are categories.
        if (categories.Length > 0)
            Assert.Equal(categories.Split(','), PlayerPrefsEx.GetObject<List<string>>(AndroidNotificationRegistrar.LastRegisteredCategoriesKey, null));
        // Only the first case ends with a dc_b channel, and there the scheduler registered it
        // itself, so its properties come from Category rather than from the setup above.
        if (package.Channels.Find(c => c.Id == "dc_b") is { } registered)
            Assert.Equal((LocalNotificationImportance.Low, "Daily Challenge", true), (registered.Importance, registered.Name, registered.CanShowBadge));
    }

    [Fact]
    public void ACategoryIsCancelledInALaterProcessAndCancelAllLeavesTheStoredIds()
    {
        var first = Start("dc_a", "dc_b");
        var a = first.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddHours(1), 2, TimeSpan.FromDays(1)))!;
        var b = first.ScheduleNotification(Request("dc_b"), new NotificationTimeData(Now.AddHours(1), 1, TimeSpan.FromDays(1)))!;
        // Once the first scheduler is gone, the next one can know these ids only from storage.
        first.Dispose();

        var later = Start("dc_a", "dc_b");
        later.CancelNotificationsByCategory("dc_a");
        Assert.All(a, id => Assert.Contains("cancel " + id, package.Calls));
        Assert.Equal([int.Parse(b[0])], package.Notifications.Keys);
        var storage = NotificationStorage.Load();
        Assert.Empty(storage.GetChannelNotifications("dc_a"));
        Assert.Single(storage.GetChannelNotifications("dc_b"));

        later.CancelAllNotifications();
        Assert.Empty(package.Notifications);
        // Cancelling everything empties the package but not the storage, so the id of dc_b is
        // still listed until its category is cancelled.
        Assert.Single(NotificationStorage.Load().GetChannelNotifications("dc_b"));
        later.CancelNotificationsByCategory("dc_b"); // ids that no longer exist: harmless
        // The channel entry itself goes with its last id; no empty list is left behind.
        Assert.Empty(NotificationStorage.Load().storedChannelsData);
    }

    [Fact]
    public void WithoutPermissionNothingIsScheduledAndNoChannelIsRegistered()
    {
        package.Allowed = false;
        var scheduler = Start("dc_a");
        // A refusal is answered with null, not with an empty array, and leaves neither a package
        // call nor a stored key.
        Assert.Null(scheduler.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddHours(1), 3, TimeSpan.FromDays(1))));
        Assert.Empty(package.Calls);
        Assert.False(PlayerPrefs.HasKey(NotificationStorage.PrefsKey));

        package.Allowed = true; // channels are checked before the first registration once allowed
        Assert.Single(scheduler.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddHours(1), 1, TimeSpan.FromDays(1)))!);
        Assert.Equal("register channel dc_a", package.Calls[0]);
    }

    [Theory]
    [InlineData("{ damaged")]
    [InlineData("[]")]
    [InlineData("{\"storedChannelsData\": 5}")]
    public void ADamagedStorageReadsAsEmptyAndIsLogged(string stored)
    {
        // The text must be in place before Start, since the registrar under test has to meet it
        // when it reads its storage. The cases cover broken JSON, a wrong root and a wrong member
        // type.
        PlayerPrefs.SetString(NotificationStorage.PrefsKey, stored);
        var scheduler = Start("dc_a");
        Assert.Empty(Registrar(scheduler).Storage.storedChannelsData);
        Assert.True(host.Log.Contains(LogLevel.InvalidData, "stored notification ids could not be read"));
        // Scheduling still works afterwards and replaces the unreadable text with one that loads.
        var id = Assert.Single(scheduler.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddHours(1), 1, TimeSpan.FromDays(1)))!);
        Assert.Equal(id, Assert.Single(NotificationStorage.Load().GetChannelNotifications("dc_a")).id.ToString());
    }

    [Fact]
    public void AGeneratedIdClashingWithAStoredOneIsDrawnAgain()
    {
        var scheduler = Start("dc_a");
        // The first notification takes 5. The second draws 5 twice, clashes both times, and then
        // takes 9.
        var draws = new Queue<int>([5, 5, 5, 9]);
        Registrar(scheduler).IdGenerator = () => draws.Dequeue();
        var ids = scheduler.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddHours(1), 2, TimeSpan.FromDays(1)))!;
        Assert.Equal(["5", "9"], ids);
        // An empty queue proves that four draws were made; a fifth would have thrown in Dequeue.
        Assert.Empty(draws);
    }

    [Fact]
    public void IdsAreDecimalAndDifferAcrossManyDraws()
    {
        // A fixed seed makes the 200 draws the same on each run.
        NotificationUtils.UseRandom(new Random(3));
        var ids = Enumerable.Range(0, 200).Select(_ => NotificationUtils.GetRandomNotificationId()).ToList();
        // int.MinValue is let through because it has no positive counterpart in an int.
        Assert.All(ids, id => Assert.True(id >= 0 || id == int.MinValue));
        // Some repeats are tolerated, because registering draws again when an id is already
        // stored.
        Assert.True(ids.Distinct().Count() > 150);
    }

    [Fact]
    public void ADeliveryWhileRunningIsCancelledAndWatchedForATapForSevenSeconds()
    {
        var scheduler = Start("dc_a");
        var ids = scheduler.ScheduleNotification(Request("dc_a"), new NotificationTimeData(Now.AddMinutes(1), 2, TimeSpan.FromDays(1)))!;
        var (first, second) = (int.Parse(ids[0]), int.Parse(ids[1]));

        OnLoop(() => package.Deliver(first));
        Assert.Equal([ids[0]], deliveries);
        // The delivered notification is cancelled and its id forgotten at once, yet the registrar
        // goes on watching for a tap on it.
        Assert.Contains("cancel " + ids[0], package.Calls);
        Assert.Equal([second], Registrar(scheduler).Storage.GetChannelNotifications("dc_a").Select(n => n.id));
        host.Advance(TimeSpan.FromSeconds(2));
        package.Tap(first, raiseOpened: false);
        // The tap is picked up about 2.3 seconds after delivery, well inside the watched time, and
        // counts as a runtime tap rather than a launch.
        host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Equal([ids[0]], runtimeTaps);
        Assert.Empty(launches);
        host.Focus(false);
        host.Focus(true);
        Assert.Empty(launches); // the poll handled it already

        OnLoop(() => package.Deliver(second));
        // Half a second past the visible time the poll has ended, so the tap that follows is not
        // reported and the count stays at one.
        host.Advance(TimeSpan.FromSeconds(AndroidNotificationRegistrar.AndroidPushVisibleTime + 0.5));
        Assert.False(Registrar(scheduler).IsTapPollRunning);
        package.Tap(second, raiseOpened: false);
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.Single(runtimeTaps);
    }

    [Fact]
    public void AClickOnTheDesktopBannerIsTheTapThatBringsTheAppUp()
    {
        var scheduler = Start("dc_a");
        var id = Assert.Single(scheduler.ScheduleNotification(Request("dc_a", "4"), new NotificationTimeData(Now.AddSeconds(3), 1, TimeSpan.FromDays(1)))!);
        package.Deliver(int.Parse(id));
        package.Tap(int.Parse(id), raiseOpened: true);
        // The tap raised the opened event, so the launch is recorded at once, without a change of
        // focus. Neither the second that passes next nor the focus change may report it again.
        Assert.Equal(["dc_a:" + id + ":4"], launches);
        host.Advance(TimeSpan.FromSeconds(1));
        host.Focus(false);
        host.Focus(true);
        Assert.Single(launches);
    }

    [Fact]
    public void TheMockBackEndOnlyLogs()
    {
        var mock = new MockNotificationRegistrar();
        var raised = 0;
        mock.AppLaunchFromPushDetected += _ => raised++;
        mock.RuntimePushDetected += _ => raised++;
        mock.Initialize();
        // Both handlers share one counter, so 2 is the sum of what Initialize raises on the two
        // events.
        Assert.Equal(2, raised);
        Assert.Null(mock.RegisterNotification(Request("dc_a"), new NotificationTimeData(Now.AddHours(1), 1, TimeSpan.FromDays(1))));
    }
}
