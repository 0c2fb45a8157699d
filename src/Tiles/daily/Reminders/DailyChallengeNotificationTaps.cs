using System.Globalization;
using Harborlin.Notifications;
using Platform;
using Platform.DI;

namespace Tiles;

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
