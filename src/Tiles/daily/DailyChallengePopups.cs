using System.Globalization;
using System.Text;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.Localization;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The daily challenge's timers: the time left to play today, and durations written with the translated day, hour,
/// minute and second suffixes (rebuilt when the language changes). A duration below zero is written as zero.
/// </summary>
public static class DailyChallengeTimeFormat
{
    public const string TermDays = "timer/days";
    public const string TermHours = "timer/hours";
    public const string TermMinutes = "timer/minutes";
    public const string TermSeconds = "timer/seconds";

    private static readonly object Gate = new();
    private static string? builtFor;
    private static Formats formats = null!;

    static DailyChallengeTimeFormat() => StaticState.Register(() =>
    {
        lock (Gate) builtFor = null;
    });

    /// <summary>The seven duration formats, with the suffixes of the language they were built for.</summary>
    public sealed record Formats(string DaysOnly, string DaysAndHours, string HoursAndMinutes, string MinutesAndSeconds, string HoursOnly, string MinutesOnly,
        string SecondsOnly);

    /// <summary>Today's time left: the shorter of the time to the next local midnight and the season's time left.</summary>
    public static TimeSpan GetRemainingDcTimeForToday(TimeSpan seasonRemaining)
    {
        var today = DailyChallenge.NextDayStartTime - Clock.Provider.GetUtcNow();
        return today < seasonRemaining ? today : seasonRemaining;
    }

    /// <summary>The season timer: seconds, minutes and seconds, hours and minutes, days and hours, or days, by length.</summary>
    public static string GetScrapbookFormat(TimeSpan duration)
    {
        var f = Current;
        return duration.TotalSeconds < 60 ? f.SecondsOnly
            : duration.TotalMinutes < 60 ? f.MinutesAndSeconds
            : duration.TotalHours < 24 ? f.HoursAndMinutes
            : duration.TotalDays < 7 ? f.DaysAndHours
            : f.DaysOnly;
    }

    /// <summary>The segment timer: seconds, minutes or hours, by length.</summary>
    public static string GetSegmentFormat(TimeSpan duration)
    {
        var f = Current;
        return duration.TotalSeconds < 60 ? f.SecondsOnly : duration.TotalMinutes < 60 ? f.MinutesOnly : f.HoursOnly;
    }

    public static string FormatScrapbookTime(TimeSpan duration) => Format(duration, GetScrapbookFormat(NotNegative(duration)));

    public static string FormatSegmentTime(TimeSpan duration) => Format(duration, GetSegmentFormat(NotNegative(duration)));

    private static TimeSpan NotNegative(TimeSpan duration) => duration < TimeSpan.Zero ? TimeSpan.Zero : duration;

    private static string Format(TimeSpan duration, string format) => NotNegative(duration).ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The formats of the current language (built at first use and again after a change of language).</summary>
    public static Formats Current
    {
        get
        {
            var context = LocalizationManager.Context;
            var key = context.CurrentLanguageCode + "|" + Suffix(context, TermDays, "D") + Suffix(context, TermHours, "H")
                + Suffix(context, TermMinutes, "M") + Suffix(context, TermSeconds, "S");
            lock (Gate)
            {
                if (builtFor != key) (formats, builtFor) = (Build(context), key);
                return formats;
            }
        }
    }

    private static string Suffix(LocalizationContext context, string term, string fallback) =>
        context.TryGetTranslation(term, out var text) && !string.IsNullOrEmpty(text) ? text : fallback;

    private static Formats Build(LocalizationContext context)
    {
        var d = Suffix(context, TermDays, "D");
        var h = Suffix(context, TermHours, "H");
        var m = Suffix(context, TermMinutes, "M");
        var s = Suffix(context, TermSeconds, "S");
        return new Formats(
            "dd" + Literal(d),
            "dd" + Literal(d + " ") + "hh" + Literal(h),
            "hh" + Literal(h + " ") + "mm" + Literal(m),
            "mm" + Literal(m + " ") + "ss" + Literal(s),
            "hh" + Literal(h),
            "mm" + Literal(m),
            "ss" + Literal(s));
    }

    // Every character escaped, so a translation with quotes or format letters stays literal text.
    private static string Literal(string text)
    {
        var sb = new StringBuilder(text.Length * 2);
        foreach (var c in text) sb.Append('\\').Append(c);
        return sb.ToString();
    }
}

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
    /// The once-a-day reminder: while today's segment can be played or unlocked, at least 15 minutes of today remain, and
    /// (with new-season messages on) not on the season's first day.
    /// </summary>
    public async Task<bool> TryShowScrapbookReminderPopup()
    {
        var config = TileGameConfig.DailyChallengeConfig;
        if (!CanAccessCurrentScrapbook() || !config.EnableEverydayReminderPopup || DailyReminderShownToday) return false;
        if (model.CurrentScrapbook is not { } current) return false;
        if (DailyChallengeTimeFormat.GetRemainingDcTimeForToday(current.TimeRemaining) < MinReminderTime) return false;
        if (config.EnableNewScrapbookStartedPopup && LocalDate(current.StartTime) == LocalDate(Clock.Provider.GetUtcNow())) return false;
        if (current.GetCurrentSegmentState() is not (DailyChallengeSegmentState.Unlockable or DailyChallengeSegmentState.Playable)) return false;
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
