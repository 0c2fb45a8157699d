using System.Globalization;
using Harborlin.GameServer;
using Harborlin.Notifications;
using Platform;
using Platform.DI;
using Platform.Localization;

namespace Tiles;

/// <summary>
/// The daily challenge's reminders as local notifications: "dc_current_challenge_reminder" a set time before the end
/// of each daily-challenge day, "dc_new_challenge_reminder" a set time after its start, both on the channel "Daily
/// Challenge", with texts in the current language. Each series is computed day by day through the clock's zone rules
/// (a daylight-saving change moves no reminder off its local time), never past the season's end. A tap that launches
/// the app is kept for the map scene's first screen; every launching tap is announced.
/// </summary>
public sealed class NotificationService : IInitializable
{
    public const string NewChallengeNotificationKey = "dc_new_challenge_reminder";
    public const string CurrentChallengeNotificationKey = "dc_current_challenge_reminder";
    public const string DailyChallengeString = "Daily Challenge";
    public const string ScreenNameAppStart = "App_Start";

    private static readonly TimeSpan OneDay = TimeSpan.FromDays(1);

    private readonly NotificationScheduler scheduler;
    private readonly IInitCallHandlers? initCallHandlers;
    private readonly Dictionary<string, NotificationData> notificationsData = new();
    private DailyChallengeConfig? dailyChallengeConfig;
    private bool initialized;

    public NotificationService(IInitCallHandlers? initCallHandlers = null, NotificationScheduler? scheduler = null)
    {
        this.initCallHandlers = initCallHandlers;
        this.scheduler = scheduler ?? new NotificationScheduler();
    }

    /// <summary>The tap that launched the app, for the map scene's first screen; none until one is seen.</summary>
    public NotificationCallbackData? LaunchTriggerCallback { get; set; }

    /// <summary>Raised whenever a tap on one of the app's notifications brings it up.</summary>
    public event Action<NotificationCallbackData>? NotificationClickDetected;

    public NotificationScheduler Scheduler => scheduler;

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        UpdateConfig();
        SetupNotificationsData();
        scheduler.AppLaunchFromPushDetected += data => NotificationClickDetected?.Invoke(data);
        scheduler.AppLaunchFromPushDetected += CacheLaunchTriggerCallback;
        try
        {
            scheduler.Init([notificationsData[CurrentChallengeNotificationKey], notificationsData[NewChallengeNotificationKey]], cancelAllNotificationsOnFocus: false);
        }
        catch (Exception e)
        {
            // The game runs on without reminders.
            Log.Exception(e, "The local notifications could not start");
        }
        try { initCallHandlers?.RegisterInitCallHandler(InitCallHandler); }
        catch (Exception e) { Log.Exception(e, "The reminders could not follow the init call"); }
        LocalizationManager.LanguageChanged += _ => SetupNotificationsData();
    }

    /// <summary>Schedules "dc_current_challenge_reminder" on each of the next <paramref name="timesToShow"/> days (today first).</summary>
    public void ScheduleDayEndReminder(Scrapbook scrapbook, int timesToShow)
    {
        if (dailyChallengeConfig?.CurrentChallengeEndsNotifications is not { } config) return;
        var today = LocalToday;
        var fires = new List<DateTimeOffset>();
        for (var i = 0; i < timesToShow; i++) fires.Add(DailyChallenge.MidnightOf(today.AddDays(i + 1)) - TimeSpan.FromSeconds(config.Seconds));
        var data = Template(CurrentChallengeNotificationKey, scrapbook.Id);
        if (ScheduleTimedNotification(data, config, fires, scrapbook.Event.State.EndTime))
            TileGameAnalytics.LogDailyChallengeNotificationScheduled(CurrentChallengeNotificationKey, ScreenNameAppStart, scrapbook.Id);
    }

    /// <summary>Schedules "dc_new_challenge_reminder" on each of the next <paramref name="timesToShow"/> days (today first).</summary>
    public void ScheduleDayStartReminder(Scrapbook scrapbook, int timesToShow)
    {
        if (dailyChallengeConfig?.NewChallengeUnlockedNotification is not { } config) return;
        var today = LocalToday;
        var fires = new List<DateTimeOffset>();
        for (var i = 0; i < timesToShow; i++) fires.Add(DailyChallenge.MidnightOf(today.AddDays(i)) + TimeSpan.FromSeconds(config.Seconds));
        var data = Template(NewChallengeNotificationKey, scrapbook.Id);
        if (ScheduleTimedNotification(data, config, fires, scrapbook.Event.State.EndTime))
            TileGameAnalytics.LogDailyChallengeNotificationScheduled(NewChallengeNotificationKey, ScreenNameAppStart, scrapbook.Id);
    }

    /// <summary>Cancels every stored reminder of both categories, scheduled or shown.</summary>
    public void CancelDailyChallengeNotifications()
    {
        scheduler.CancelNotificationsByCategory(NewChallengeNotificationKey);
        scheduler.CancelNotificationsByCategory(CurrentChallengeNotificationKey);
    }

    public static bool IsDailyChallengeCallback(NotificationCallbackData? data) =>
        data?.categoryId is CurrentChallengeNotificationKey or NewChallengeNotificationKey;

    private static DateTime LocalToday => TimeZoneInfo.ConvertTime(Clock.Provider.GetUtcNow(), Clock.LocalZone).Date;

    private NotificationData Template(string category, int scrapbookId)
    {
        var data = notificationsData.TryGetValue(category, out var template) ? template : new NotificationData();
        data.IntentData = scrapbookId.ToString(CultureInfo.InvariantCulture);
        return data;
    }

    /// <summary>
    /// Schedules the showings of a series that are later than now and earlier than the season's end, one notification
    /// a day; true when the scheduler returned an id for at least one.
    /// </summary>
    private bool ScheduleTimedNotification(NotificationData data, TimedNotificationConfig? config, List<DateTimeOffset> fireTimes, DateTimeOffset seasonEnd)
    {
        if (config is null || !config.IsEnabled) return false;
        var now = Clock.Provider.GetUtcNow();
        var left = fireTimes.SkipWhile(f => f <= now).Where(f => f < seasonEnd).ToList();
        if (left.Count == 0 || string.IsNullOrEmpty(data.CategoryIdentifier)) return false;
        var scheduled = false;
        foreach (var fire in left)
            scheduled |= scheduler.ScheduleNotification(data, new NotificationTimeData(fire, 1, OneDay)) is { Length: > 0 };
        return scheduled;
    }

    private void UpdateConfig() => dailyChallengeConfig = TileGameConfig.DailyChallengeConfig;

    private void InitCallHandler(InitCallResponse response) => UpdateConfig();

    private void SetupNotificationsData()
    {
        var config = dailyChallengeConfig ?? TileGameConfig.DailyChallengeConfig;
        TileGameTerms.EnsureAdded();
        notificationsData[CurrentChallengeNotificationKey] = CreateNotificationFromTimedNotificationData(
            config.CurrentChallengeEndsNotifications, CurrentChallengeNotificationKey, DailyChallengeString, DailyChallengeString);
        notificationsData[NewChallengeNotificationKey] = CreateNotificationFromTimedNotificationData(
            config.NewChallengeUnlockedNotification, NewChallengeNotificationKey, DailyChallengeString, DailyChallengeString);
    }

    private static NotificationData CreateNotificationFromTimedNotificationData(TimedNotificationConfig? timedNotification, string categoryIdentifier,
        string channelName, string channelDescription) => new()
    {
        Title = Translate(timedNotification, t => (t.TitleLocalizationKey, t.TitleLocalizationKeyFallback)),
        Subtitle = Translate(timedNotification, t => (t.SubtitleLocalizationKey, t.SubtitleLocalizationKeyFallback)),
        Body = Translate(timedNotification, t => (t.BodyLocalizationKey, t.BodyLocalizationKeyFallback)),
        CategoryIdentifier = categoryIdentifier,
        ChannelName = channelName,
        ChannelDescription = channelDescription,
        ShowBadge = true,
        ShowInForeground = false,
        NotificationId = string.Empty,
        IntentData = string.Empty,
        LargeIconId = string.Empty,
        SmallIconId = string.Empty,
        BigPicturePath = string.Empty,
    };

    private static string Translate(TimedNotificationConfig? config, Func<TimedNotificationConfig, (string? Key, string? Fallback)> keys)
    {
        if (config is null) return string.Empty;
        var (key, fallback) = keys(config);
        return string.IsNullOrEmpty(fallback)
            ? (!string.IsNullOrEmpty(key) ? LocalizationManager.GetTranslation(key) : null) ?? string.Empty
            : TileGameLocalization.GetTranslationWithFallbackKey(key, fallback);
    }

    private void CacheLaunchTriggerCallback(NotificationCallbackData data)
    {
        LaunchTriggerCallback = data;
        scheduler.AppLaunchFromPushDetected -= CacheLaunchTriggerCallback;
    }
}
