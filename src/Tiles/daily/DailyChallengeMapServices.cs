using System.Globalization;
using Harborlin.Notifications;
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
        model.UpdateCurrentScrapbook();
        var season = model.CurrentScrapbook ?? model.GetClosestScrapbook(Clock.Provider.GetUtcNow());
        if (season is null || season.AllSegmentsPassed)
        {
            Log.Info("[DailyChallenge] In the background: no reminders (" + (season is null ? "no season" : "the season is won") + ").");
            return;
        }
        var times = (int)Math.Min(int.MaxValue - 1, season.TimeRemaining.TotalDays) + 1;
        if (times > MaxDays)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Trying to schedule notifications for more than {0} days, clamping to {1}", MaxDays, MaxDays));
            times = MaxDays;
        }
        var dayStart = season.ProgressStateData.GetTodayAttemptCount() <= 0;
        var dayEnd = season.ProgressStateData.GetSegmentsCompletedTodayCount() < TileGameConfig.DailyChallengeConfig.SegmentsCountFree;
        if (dayStart) notifications.ScheduleDayStartReminder(season, times);
        if (dayEnd) notifications.ScheduleDayEndReminder(season, times);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[DailyChallenge] In the background: reminders of season {0} for {1} days: day start {2}, day end {3}.",
            season.Id, times, dayStart ? "scheduled" : "not needed (played today)", dayEnd ? "scheduled" : "not needed (today's free segments won)"));
    }
}

/// <summary>Opens the daily-challenge screen of a season (−1: the current one) on the map scene.</summary>
public interface IDailyChallengeScreenOpener
{
    /// <summary>False where no daily-challenge screen can open.</summary>
    bool CanOpen { get; }

    Task ShowDailyChallengesScreen(int scrapbookId);
}


/// <summary>
/// The map scene's handling of taps on the daily-challenge reminders: the tap that launched the app (read once, by
/// the scene's first screen) and every tap that brings the app up while the scene lives. A daily-challenge tap is
/// logged as "PushNotification_Opened" and opens the daily challenge.
/// </summary>
public sealed class DailyChallengeNotificationTaps : IInitializable, IDisposable
{
    private readonly NotificationService notifications;
    private readonly DailyChallengeModel model;
    private readonly IDailyChallengeScreenOpener screens;
    private readonly IDailyGiftFlowState dailyGift;
    private readonly ShowUpdatePopupFlow updatePopup;
    private readonly IPopupManagerHelper popups;

    public DailyChallengeNotificationTaps(NotificationService notifications, DailyChallengeModel model, IDailyChallengeScreenOpener screens,
        IDailyGiftFlowState dailyGift, ShowUpdatePopupFlow updatePopup, IPopupManagerHelper popups)
    {
        this.notifications = notifications;
        this.model = model;
        this.screens = screens;
        this.dailyGift = dailyGift;
        this.updatePopup = updatePopup;
        this.popups = popups;
    }

    /// <summary>Every daily-challenge tap handled while the scene lived, in order (for the debug tools and tests).</summary>
    public List<NotificationCallbackData> Handled { get; } = new();

    public void Initialize() => notifications.NotificationClickDetected += OnNotificationClicked;

    public void Dispose() => notifications.NotificationClickDetected -= OnNotificationClicked;

    /// <summary>
    /// At the app's start: when a daily-challenge reminder launched it, the daily challenge is unlocked and neither the
    /// daily gift nor a forced update runs, opens the daily challenge instead of the map. False when the map is to show.
    /// </summary>
    public bool TryOpenFromLaunch()
    {
        var launch = notifications.LaunchTriggerCallback;
        if (!NotificationService.IsDailyChallengeCallback(launch) || !model.IsUnlocked || dailyGift.IsFlowInProgress || updatePopup.ShouldShowUpdatePopup())
            return false;
        Opened(launch!);
        if (!screens.CanOpen)
        {
            Log.Info("The app was opened from a daily-challenge reminder; the daily-challenge screen cannot open here, so the map shows.");
            return false;
        }
        AppStart().Forget("opening the daily challenge at start");
        return true;
    }

    private async Task AppStart()
    {
        await screens.ShowDailyChallengesScreen(-1);
        await popups.ShowPopups(NotificationService.ScreenNameAppStart, incrementGameStartCount: false);
    }

    private void OnNotificationClicked(NotificationCallbackData data)
    {
        if (!NotificationService.IsDailyChallengeCallback(data)) return;
        Opened(data);
        if (screens.CanOpen) screens.ShowDailyChallengesScreen(-1).Forget("opening the daily challenge from a reminder");
        else Log.Info("A daily-challenge reminder was tapped on the map; the daily-challenge screen cannot open here, so the map stays.");
    }

    private void Opened(NotificationCallbackData data)
    {
        Handled.Add(data);
        var id = int.TryParse(data.data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var scrapbookId) ? scrapbookId : -1;
        TileGameAnalytics.LogDailyChallengeNotificationOpened(data.categoryId, NotificationService.ScreenNameAppStart, id);
    }
}
