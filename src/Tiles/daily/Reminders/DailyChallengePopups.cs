using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The daily challenge's pop-ups on the map: the unlock message, the new-season message and the once-a-day reminder,
/// which share one date (the new-season message and the reminder show only on a local day when none of the three has
/// shown yet), and the two messages of the scrapbook screen (more adventures soon, internet needed).
/// </summary>
public sealed class DailyChallengePopups(INavigation navigation, DailyChallengeModel model) : IDailyChallengeUnlockedMessage
{
    public const string KeyLastReminderDate = "dc_last_daily_reminder_date";
    public const string UnlockedDescriptionKey = "MG_SCB_FEB_1_MESSAGE";
    public const string ScreenUnlocked = "Daily_Challenge_Unlocked";
    public const string ScreenNewScrapbook = "Daily_Challenge_New_Scrapbook";

    /// <summary>Today's time left must be at least this for the reminder.</summary>
    public static readonly TimeSpan MinReminderTime = TimeSpan.FromMinutes(15);

    /// <summary>The stored date and now fall on the same local calendar day.</summary>
    public bool DailyReminderShownToday
    {
        get
        {
            if (!PlayerPrefs.HasKey(KeyLastReminderDate)) return false;
            var stored = PlayerPrefsEx.GetDateTime(KeyLastReminderDate, DateTime.MinValue);
            if (stored == DateTime.MinValue) return false;
            return LocalDate(new DateTimeOffset(DateTime.SpecifyKind(stored, DateTimeKind.Utc))) == LocalDate(Clock.Provider.GetUtcNow());
        }
    }

    /// <summary>Stores the start (local midnight) of today.</summary>
    public void MarkReminderAsShownToday()
    {
        PlayerPrefsEx.SetDateTime(KeyLastReminderDate, DailyChallenge.DailyStartTime.UtcDateTime);
        PlayerPrefs.Save();
    }

    private static DateTime LocalDate(DateTimeOffset instant) => TimeZoneInfo.ConvertTime(instant, Clock.LocalZone).Date;

    public bool CanAccessCurrentScrapbook() =>
        TileGameConfig.DailyChallengeConfig.Enabled && model.IsUnlocked && model.UpdateCurrentScrapbook() == DailyChallengeStatus.HasCurrentScrapbook;

    public async Task<bool> ShowDcUnlockedPopup()
    {
        MarkReminderAsShownToday();
        if (CanAccessCurrentScrapbook() && model.CurrentScrapbook is { } current) current.IsPlayerNotified = true;
        return await PushMessage(UnlockedDescriptionKey, ScreenUnlocked);
    }

    public async Task ShowDcMoreAdventuresPopup() => await navigation.ShowPopup<SimplePopup>(new SimplePopupIntent
    {
        TitleKey = "daily_challenge/more_adventures_soon_popup/title",
        MessageKey = "daily_challenge/more_adventures_soon",
        HasNoButton = false,
        YesButtonTextKey = "button/ok",
    });

    public async Task ShowDcRequiresInternetPopup() => await navigation.ShowPopup<SimplePopup>(new SimplePopupIntent
    {
        TitleKey = "daily_challenge/warning_internet_required/title",
        MessageKey = "daily_challenge/warning_internet_required",
        HasNoButton = false,
        YesButtonTextKey = "daily_challenge/warning_back_to_map_button",
    });

    /// <summary>The new season's message, once per season, on a day no daily-challenge pop-up has shown yet.</summary>
    public async Task<bool> TryShowNewScrapbookStartedPopup()
    {
        if (!CanAccessCurrentScrapbook() || DailyReminderShownToday || !TileGameConfig.DailyChallengeConfig.EnableNewScrapbookStartedPopup) return false;
        if (model.CurrentScrapbook is not { } current || current.IsPlayerNotified) return false;
        current.IsPlayerNotified = true;
        MarkReminderAsShownToday();
        var key = current.Config?.NewDcDescriptionKey;
        return await PushMessage(string.IsNullOrEmpty(key) ? UnlockedDescriptionKey : key, ScreenNewScrapbook);
    }

    /// <summary>
    /// The once-a-day reminder: while today's segment can be played or unlocked and none was won today, at least 15
    /// minutes of today remain, and (with new-season messages on) not on the season's first day.
    /// </summary>
    public async Task<bool> TryShowScrapbookReminderPopup()
    {
        var config = TileGameConfig.DailyChallengeConfig;
        if (!CanAccessCurrentScrapbook() || !config.EnableEverydayReminderPopup || DailyReminderShownToday) return false;
        if (model.CurrentScrapbook is not { } current) return false;
        if (DailyChallengeTimeFormat.GetRemainingDcTimeForToday(current.TimeRemaining) < MinReminderTime) return false;
        if (config.EnableNewScrapbookStartedPopup && LocalDate(current.StartTime) == LocalDate(Clock.Provider.GetUtcNow())) return false;
        if (current.GetCurrentSegmentState() is not (DailyChallengeSegmentState.Unlockable or DailyChallengeSegmentState.Playable)) return false;
        // A puzzle won today means today's puzzle was played: the reminder of it would come right after the game.
        if (current.ProgressStateData.GetSegmentsCompletedTodayCount() > 0) return false;
        MarkReminderAsShownToday();
        return await navigation.Push<DailyChallengeReminderScreen>(animated: true).CloseTask;
    }

    /// <summary>
    /// The map's daily-challenge pop-ups in order, stopping at the first shown: the unlock message (through the unlock),
    /// the new-season message, the reminder. True when the player chose the daily challenge.
    /// </summary>
    public static async Task<bool> TryShowFirst(DailyChallengeUnlocker unlocker, DailyChallengePopups popups)
    {
        if (await unlocker.TryShowDailyChallengeUnlockPopup()) return true;
        if (await popups.TryShowNewScrapbookStartedPopup()) return true;
        return await popups.TryShowScrapbookReminderPopup();
    }

    private async Task<bool> PushMessage(string descriptionKey, string screenName) =>
        await navigation.Push<NewDailyChallengeMessageScreen, NewDailyChallengeMessageIntent>(
            new NewDailyChallengeMessageIntent { DescriptionKey = descriptionKey, ScreenName = screenName }, animated: true).CloseTask;
}
