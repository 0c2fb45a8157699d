/*
 * Checks how the notification service turns the daily challenge's two reminders into scheduled
 * notifications, stored entries and analytics events. Start fixes the clock at a local time in a
 * zone, configures both reminders, initialises the service over a recording package and returns
 * the season's scrapbook, which the tests hand to the scheduling calls. What was sent is then read
 * from the package and turned back into local text. Start must run first in each test, since it
 * creates the kit and the service that the rest relies on.
 */
using System.Globalization;
using Harborlin;
using Harborlin.Notifications;
using Platform;
using Platform.Native;
using Platform.Testing;
using Tiles.Tests.AdsAnalytics;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>
/// The tests change static configs, analytics and language, so they share a collection, within
/// which xUnit runs tests one after another.
/// </summary>
[Collection("Global")]
public sealed class NotificationServiceTests : IDisposable
{
    private const string DayEnd = NotificationService.CurrentChallengeNotificationKey;
    private const string DayStart = NotificationService.NewChallengeNotificationKey;
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    private DailyChallengeKit kit = null!;
    private readonly RecordingNotificationPackage package = new();
    private readonly RecordingAnalytics analytics = new();
    private NotificationService service = null!;

    /// <summary>
    /// The kit is null until Start has run, so a failure before that must not cause a second one
    /// here.
    /// </summary>
    public void Dispose() => kit?.Dispose();

    /// <summary>
    /// Reads the text as wall time in the zone and returns the UTC instant: 22:00 on 10 June in
    /// Berlin becomes 20:00 UTC. ParseExact leaves the kind unspecified, which the conversion needs
    /// for a zone other than the machine's. A time inside a spring gap throws.
    /// </summary>
    private static DateTimeOffset Local(TimeZoneInfo zone, string text) =>
        new(TimeZoneInfo.ConvertTimeToUtc(DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), zone), TimeSpan.Zero);

    private static string LocalText(TimeZoneInfo zone, DateTimeOffset instant) =>
        TimeZoneInfo.ConvertTime(instant, zone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>A started service at that local time with both reminders configured; the season runs until <paramref name="seasonEnd"/>.</summary>
    private Scrapbook Start(TimeZoneInfo zone, string now, int dayEndSeconds = 3600, int dayStartSeconds = 3600, string? seasonEnd = null, bool enabled = true)
    {
        var instant = Local(zone, now);
        kit = new DailyChallengeKit(instant, zone);
        Platform.Assets.Resources.AddAssembly(typeof(TileGameApplication).Assembly);
        analytics.Init();
        SDK.Analytics = analytics;
        var config = TileGameConfig.DailyChallengeConfig;
        config.CurrentChallengeEndsNotifications = new TimedNotificationConfig { IsEnabled = enabled, Seconds = dayEndSeconds };
        config.NewChallengeUnlockedNotification = new TimedNotificationConfig { IsEnabled = enabled, Seconds = dayStartSeconds };
        config.Validate(true);
        // The factory hands the scheduler the recording package, so the tests see each
        // notification that reaches the platform side.
        service = new NotificationService(null, new NotificationScheduler(() => package));
        service.Initialize();
        // Without a given end the season lasts 60 more days, well past the longest series asked
        // for here, so the end plays no part.
        var end = seasonEnd is null ? instant.AddDays(60) : Local(zone, seasonEnd);
        kit.Season(8, instant.AddDays(-2), end);
        return new Scrapbook(kit.Manager.Events[8], kit.Progress);
    }

    private IEnumerable<string> Fires(TimeZoneInfo zone, string category) =>
        package.Sent.Values.Where(s => s.Channel == category).Select(s => LocalText(zone, s.Notification.FireTime));

    /// <summary>
    /// The event names its kind in a payload value, "before_end" or "after_reset", so the two
    /// categories can be counted apart.
    /// </summary>
    private int ScheduledEvents(string category) =>
        analytics.Named("PushNotification_Scheduled").Count(e => e.Payload!.Values.Contains(category == DayEnd ? "before_end" : "after_reset"));

    /// <summary>
    /// For "end" the seconds count back from the next local midnight, for "start" forward from the
    /// day's own midnight. A time already past still uses up one of the days: at 23:30 with 3600
    /// seconds and three days, today's 23:00 is gone and two remain. A time at or after the
    /// season's end is dropped, so a season ending at 12:00 on 12 June loses that day's 23:00 but
    /// keeps its 01:00. The seconds are elapsed time, hence 05:00 on the spring-forward day and
    /// 04:00 the day after.
    /// </summary>
    public static TheoryData<string, string, int, int, string?, string[]> FireTimes() => new()
    {
        // kind, local now, seconds, days, season end, expected local fire times
        { "end", "2026-06-10 22:00", 3600, 3, null, ["2026-06-10 23:00", "2026-06-11 23:00", "2026-06-12 23:00"] },
        { "end", "2026-06-10 23:30", 3600, 3, null, ["2026-06-11 23:00", "2026-06-12 23:00"] },
        { "end", "2026-06-10 22:00", 3 * 3600, 1, null, [] }, // beyond what is left of today: the only day is used up
        { "start", "2026-06-10 10:00", 0, 3, null, ["2026-06-11 00:00", "2026-06-12 00:00"] },
        { "start", "2026-06-10 00:30", 3600, 2, null, ["2026-06-10 01:00", "2026-06-11 01:00"] },
        { "end", "2026-06-10 22:00", 3600, 5, "2026-06-12 12:00", ["2026-06-10 23:00", "2026-06-11 23:00"] },
        { "start", "2026-06-10 22:00", 3600, 5, "2026-06-12 12:00", ["2026-06-11 01:00", "2026-06-12 01:00"] },
        { "end", "2026-06-10 22:00", 3600, 3, "2026-06-10 23:00", [] }, // at the season's end: dropped
        // Spring forward (29 March 2026, 02:00 → 03:00) and fall back (25 October 2026, 03:00 → 02:00): still 23:00 local.
        { "end", "2026-03-28 22:00", 3600, 3, null, ["2026-03-28 23:00", "2026-03-29 23:00", "2026-03-30 23:00"] },
        { "end", "2026-10-24 22:00", 3600, 3, null, ["2026-10-24 23:00", "2026-10-25 23:00", "2026-10-26 23:00"] },
        { "start", "2026-03-28 22:00", 4 * 3600, 3, null, ["2026-03-29 05:00", "2026-03-30 04:00"] }, // four hours after midnight, one of them skipped
    };

    [Theory]
    [MemberData(nameof(FireTimes))]
    public void ADailySeriesFollowsTheLocalDaysAndStopsAtTheSeasonsEnd(string kind, string now, int seconds, int days, string? seasonEnd, string[] expected)
    {
        var season = Start(Berlin, now, seconds, seconds, seasonEnd);
        var category = kind == "end" ? DayEnd : DayStart;
        // Both records get the same seconds, but one reminder is scheduled per row, so the other
        // category stays empty.
        if (kind == "end") service.ScheduleDayEndReminder(season, days);
        else service.ScheduleDayStartReminder(season, days);

        Assert.Equal(expected, Fires(Berlin, category));
        // One event is logged for a whole series, not one per fire time, and none when no time is
        // left.
        Assert.Equal(expected.Length == 0 ? 0 : 1, ScheduledEvents(category));
        // The intent data carries the season's id, here 8.
        Assert.All(package.Sent.Values, s => Assert.Equal("8", s.Notification.IntentData));
        Assert.Equal(expected.Length, NotificationStorage.Load().GetChannelNotifications(category).Count);
    }

    [Fact]
    public void ADisabledRecordOrNoPermissionSchedulesNothingAndLogsNoEvent()
    {
        var season = Start(Berlin, "2026-06-10 12:00", enabled: false);
        service.ScheduleDayEndReminder(season, 3);
        service.ScheduleDayStartReminder(season, 3);
        Assert.Empty(package.Sent);

        // The record is switched on before permission is taken away, so that the second empty
        // result can come from the permission alone.
        TileGameConfig.DailyChallengeConfig.CurrentChallengeEndsNotifications!.IsEnabled = true;
        package.Allowed = false;
        service.ScheduleDayEndReminder(season, 3);
        Assert.Empty(package.Sent);
        Assert.Empty(analytics.Named("PushNotification_Scheduled"));
    }

    [Fact]
    public void TheTemplatesCarryTheFallbackTextsOnTheDailyChallengeChannels()
    {
        var season = Start(Berlin, "2026-06-10 12:00");
        // The channels exist as soon as Start has initialised the service, before any reminder is
        // scheduled.
        Assert.Equal([(DayEnd, "Daily Challenge", LocalNotificationImportance.Low), (DayStart, "Daily Challenge", LocalNotificationImportance.Low)],
            package.Channels.Select(c => (c.Id, c.Name!, c.Importance)));
        service.ScheduleDayEndReminder(season, 1);
        var sent = Assert.Single(package.Sent.Values).Notification;
        Assert.Equal(("Today's challenge closes soon", "Finish today's piece of your scrapbook before midnight.", 1),
            (sent.Title, sent.Text, sent.Number));
    }

    [Fact]
    public void ALanguageChangeChangesTheTextsOfLaterReminders()
    {
        var season = Start(Berlin, "2026-06-10 12:00");
        // The language changes after the service was initialised, so the German title shows that
        // texts are looked up when a reminder is scheduled.
        Platform.Localization.LocalizationManager.CurrentLanguageCode = "de";
        try
        {
            service.ScheduleDayEndReminder(season, 1);
            Assert.Equal("Die heutige Challenge endet bald", Assert.Single(package.Sent.Values).Notification.Title);
        }
        finally
        {
            // The language is static and would leak into later tests if a failed assertion skipped
            // this.
            Platform.Localization.LocalizationManager.CurrentLanguageCode = "en";
        }
    }

    [Fact]
    public void CancellingEmptiesBothCategories()
    {
        var season = Start(Berlin, "2026-06-10 12:00");
        service.ScheduleDayEndReminder(season, 3);
        service.ScheduleDayStartReminder(season, 3);
        // Three day-end reminders at 23:00 on 10, 11 and 12 June, plus day-start reminders at
        // 01:00 on 11 and 12 June.
        Assert.Equal(5, package.Notifications.Count); // today's 01:00 has passed
        service.CancelDailyChallengeNotifications();
        Assert.Empty(package.Notifications);
        // Cancelling must clear the stored lists as well as the package.
        Assert.Empty(NotificationStorage.Load().storedChannelsData);
    }

    [Fact]
    public void TheFirstLaunchingTapIsKeptAndEveryOneIsAnnounced()
    {
        var season = Start(Berlin, "2026-06-10 12:00");
        var announced = new List<string?>();
        service.NotificationClickDetected += d => announced.Add(d.id);
        // A series of two, a day apart, gives two ids and so two separate taps.
        var ids = service.Scheduler.ScheduleNotification(new NotificationData { CategoryIdentifier = DayEnd, IntentData = "8" },
            new NotificationTimeData(kit.Now.AddMinutes(1), 2, TimeSpan.FromDays(1)))!;
        package.Tap(int.Parse(ids[0]), raiseOpened: true);
        package.Tap(int.Parse(ids[1]), raiseOpened: true);

        // Both taps raise the event, in order, while the launch callback stays with the first.
        Assert.Equal(ids, announced);
        Assert.Equal(ids[0], service.LaunchTriggerCallback?.id);
        // The check goes by the callback's channel: null and an unknown channel both give false.
        Assert.True(NotificationService.IsDailyChallengeCallback(service.LaunchTriggerCallback));
        Assert.False(NotificationService.IsDailyChallengeCallback(null));
        Assert.False(NotificationService.IsDailyChallengeCallback(new NotificationCallbackData("other", "1", "")));
        _ = season;
    }
}
