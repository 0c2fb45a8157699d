/*
 * Ties the daily-challenge reminders to the app's focus. Initialize subscribes to the focus event
 * and Dispose unsubscribes, so reminders follow focus only between the two. Losing focus schedules
 * reminders from the season's state at that moment, and regaining it cancels them, so each trip to
 * the background starts from fresh progress counts.
 */
using System.Globalization;
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The daily-challenge reminders of the map scene: scheduled when the app leaves the foreground while the daily
/// challenge is reachable, all cancelled when it comes back.
/// </summary>
public sealed class DailyChallengeReminders : IInitializable, IDisposable
{
    public const int MaxDays = 14;

    private readonly DailyChallengeModel model;
    private readonly DailyChallengeUnlocker unlocker;
    private readonly NotificationService notifications;
    private readonly IAppFocusEvents focus;

    public DailyChallengeReminders(DailyChallengeModel model, DailyChallengeUnlocker unlocker, NotificationService notifications, IAppFocusEvents focus)
    {
        this.model = model;
        this.unlocker = unlocker;
        this.notifications = notifications;
        this.focus = focus;
    }

    /// <summary>The daily challenge is unlocked, or enabled with its unlock level reached.</summary>
    public bool ShouldShowNotifications => model.IsUnlocked || (TileGameConfig.DailyChallengeConfig.Enabled && unlocker.IsUnlockLevelReached());

    public void Initialize() => focus.FocusChanged += OnFocusChanged;

    public void Dispose() => focus.FocusChanged -= OnFocusChanged;

    private void OnFocusChanged(bool hasFocus)
    {
        // An exception here is logged and goes no further, so it cannot reach the code that raises
        // the focus event.
        try
        {
            if (hasFocus)
            {
                notifications.CancelDailyChallengeNotifications();
                Log.Info("[DailyChallenge] Back in the foreground: the daily-challenge reminders are cancelled.");
            }
            else if (ShouldShowNotifications) ScheduleReminders();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The daily-challenge reminders failed");
        }
    }

    /// <summary>The reminders of the current season, else the one closest to now, for its remaining days (at most 14).</summary>
    public void ScheduleReminders()
    {
        // Refreshes the model before CurrentScrapbook is read; the returned status is not needed,
        // because a null season falls back to the closest one.
        model.UpdateCurrentScrapbook();
        var season = model.CurrentScrapbook ?? model.GetClosestScrapbook(Clock.Provider.GetUtcNow());
        if (season is null || season.AllSegmentsPassed)
        {
            Log.Info("[DailyChallenge] In the background: no reminders (" + (season is null ? "no season" : "the season is won") + ").");
            return;
        }
        // A started day counts as a whole one: 2.5 days left gives 2 + 1 = 3. The cap at
        // int.MaxValue - 1 keeps the cast and the added 1 from overflowing.
        var times = (int)Math.Min(int.MaxValue - 1, season.TimeRemaining.TotalDays) + 1;
        if (times > MaxDays)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Trying to schedule notifications for more than {0} days, clamping to {1}", MaxDays, MaxDays));
            times = MaxDays;
        }
        var dayStart = season.ProgressStateData.GetTodayAttemptCount() <= 0;
        // Counts wins, not attempts: with one free segment, a lost game today drops the day-start
        // reminder but keeps the day-end one.
        var dayEnd = season.ProgressStateData.GetSegmentsCompletedTodayCount() < TileGameConfig.DailyChallengeConfig.SegmentsCountFree;
        if (dayStart) notifications.ScheduleDayStartReminder(season, times);
        if (dayEnd) notifications.ScheduleDayEndReminder(season, times);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[DailyChallenge] In the background: reminders of season {0} for {1} days: day start {2}, day end {3}.",
            season.Id, times, dayStart ? "scheduled" : "not needed (played today)", dayEnd ? "scheduled" : "not needed (today's free segments won)"));
    }
}
