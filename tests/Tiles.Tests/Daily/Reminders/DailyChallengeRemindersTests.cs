/*
 * Checks when the daily challenge reminders are scheduled and cancelled as the app loses and
 * regains focus. The constructor wires the reminders to a real notification service over a
 * recording package and to a fake focus source. A test prepares a season and its progress, then
 * raises false to leave the foreground, which schedules, and true to come back, which cancels. The
 * counts follow from the season's days left, today's attempts and wins, and whether the challenge
 * can be reached.
 */
using Harborlin.Notifications;
using Platform;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>
/// Configs and clock are static, so these tests must not run beside others that change them.
/// </summary>
[Collection("Global")]
public sealed class DailyChallengeRemindersTests : IDisposable
{
    private const string DayEnd = NotificationService.CurrentChallengeNotificationKey;
    private const string DayStart = NotificationService.NewChallengeNotificationKey;
    private static readonly DateTimeOffset T0 = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Field initialisers run before the constructor body, so the kit is ready when the constructor
    /// edits the config.
    /// </summary>
    private readonly DailyChallengeKit kit = new(T0);
    private readonly RecordingNotificationPackage package = new();
    private readonly Focus focus = new();
    private readonly DailyChallengeReminders reminders;

    public DailyChallengeRemindersTests()
    {
        var config = TileGameConfig.DailyChallengeConfig;
        config.CurrentChallengeEndsNotifications = new TimedNotificationConfig { IsEnabled = true, Seconds = 3600 };
        config.NewChallengeUnlockedNotification = new TimedNotificationConfig { IsEnabled = true, Seconds = 3600 };
        var service = new NotificationService(null, new NotificationScheduler(() => package));
        service.Initialize();
        reminders = new DailyChallengeReminders(kit.Model, new DailyChallengeUnlocker(kit.Model, kit.Records, new DailyChallengeKit.NoUnlockedMessage(), kit.Blocks),
            service, focus);
        reminders.Initialize();
    }

    /// <summary>
    /// The reminders go first, as they were built on the kit's model.
    /// </summary>
    public void Dispose()
    {
        reminders.Dispose();
        kit.Dispose();
    }

    private int Count(string category) => package.Notifications.Values.Count(n => n.Channel == category);

    /// <summary>
    /// A season ending 3.5 days after noon covers today and three more days: four day-end
    /// reminders, but three day-start ones, as today's start time has passed by noon. With 40 days
    /// the cap of 14 gives 14 and 13.
    /// </summary>
    [Theory]
    // days left in the season, attempts today, wins today → day-start and day-end reminders
    [InlineData(3.5, 0, 0, 3, 4)]
    [InlineData(40, 0, 0, 13, 14)] // clamped to 14 days
    [InlineData(3.5, 1, 0, 0, 4)] // played today: no day-start reminder
    [InlineData(3.5, 1, 1, 0, 0)] // today's free segment won: no day-end reminder either
    public void LeavingTheForegroundSchedulesTheSeasonsRemindersAndComingBackCancelsThem(double daysLeft, int attempts, int wins, int dayStarts, int dayEnds)
    {
        kit.Unlock(T0.AddDays(-10));
        kit.Season(3, T0.AddDays(-1), T0.AddDays(daysLeft), 0, 30);
        var progress = kit.Progress.Get(3);
        for (var i = 0; i < attempts; i++) progress.ScoreAttempt();
        for (var i = 0; i < wins; i++) progress.CompleteLevel();
        // Capturing starts before focus is lost, because the clamp warning is written while
        // scheduling.
        using var log = Log.Capture();

        focus.Raise(false);
        Assert.Equal((dayStarts, dayEnds), (Count(DayStart), Count(DayEnd)));
        Assert.Equal(daysLeft > 14, log.Contains(LogLevel.Warning, "Trying to schedule notifications for more than 14 days, clamping to 14"));

        focus.Raise(true);
        Assert.Empty(package.Notifications);
    }

    /// <summary>
    /// The number of days is the whole days left plus one for today: 5 hours give 0 + 1 = 1, and
    /// 13.5 days give 13 + 1 = 14, which reaches the cap without a warning. 20 days would give 21,
    /// so it is clamped and warned about.
    /// </summary>
    [Theory]
    [InlineData(5.0 / 24, 1, false)] // the season's last day: today only
    [InlineData(20, 14, true)]
    [InlineData(13.5, 14, false)]
    public void TheRemindersCoverTheSeasonsWholeDaysLeftPlusTodayAtMostFourteen(double daysLeft, int days, bool warned)
    {
        kit.Unlock(T0.AddDays(-10));
        kit.Season(3, T0.AddDays(-1), T0.AddDays(daysLeft), 0, 30);
        using var log = Log.Capture();

        focus.Raise(false);

        Assert.True(log.Contains(LogLevel.Info, $"reminders of season 3 for {days} days"));
        Assert.Equal(warned, log.Contains(LogLevel.Warning, "Trying to schedule notifications for more than 14 days, clamping to 14"));
    }

    [Fact]
    public void NothingIsScheduledWhileTheDailyChallengeIsOutOfReachOrTheSeasonIsDone()
    {
        // The season is running, but Unlock was not called and no level is won, so the challenge
        // is out of reach.
        kit.Season(3, T0.AddDays(-1), T0.AddDays(3), 0, 1);
        focus.Raise(false);
        Assert.Empty(package.Sent);

        kit.Records.MaxLevelNumberWon = 100; // enabled and the unlock level reached counts as reachable
        focus.Raise(false);
        Assert.NotEmpty(package.Sent);
        // Cancels what is pending; the record of sent notifications is then emptied by hand, so
        // the last check sees just what the next loss of focus adds.
        focus.Raise(true);

        package.Sent.Clear();
        kit.Progress.Get(3).CompleteLevel(); // the only segment won
        focus.Raise(false);
        Assert.Empty(package.Sent);
    }

    /// <summary>
    /// Lets a test play the app's focus changes: false for leaving the foreground, true for coming
    /// back.
    /// </summary>
    private sealed class Focus : IAppFocusEvents
    {
        public event Action<bool>? FocusChanged;

        public void Raise(bool hasFocus) => FocusChanged?.Invoke(hasFocus);
    }
}
