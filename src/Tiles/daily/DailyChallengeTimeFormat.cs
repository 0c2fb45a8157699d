using System.Globalization;
using Platform.Localization;

namespace Tiles;

/// <summary>
/// The texts of the daily-challenge timers: durations with the translated day, hour, minute and second suffixes
/// ("timer/days", "timer/hours", "timer/minutes", "timer/seconds"; "D", "H", "M", "S" without a translation).
/// </summary>
public static class DailyChallengeTimeFormat
{
    /// <summary>The season's timer: seconds, minutes and seconds, hours and minutes, days and hours, or days.</summary>
    public static string FormatScrapbookTime(TimeSpan duration) => Render(duration, GetScrapbookFormat(duration));

    /// <summary>A segment's timer and the play button: seconds, minutes or hours.</summary>
    public static string FormatSegmentTime(TimeSpan duration) => Render(duration, GetSegmentFormat(duration));

    public static string GetScrapbookFormat(TimeSpan duration)
    {
        var (d, h, m, s) = Suffixes();
        if (duration < TimeSpan.FromSeconds(60)) return "ss" + Literal(s);
        if (duration < TimeSpan.FromMinutes(60)) return "mm" + Literal(m + " ") + "ss" + Literal(s);
        if (duration < TimeSpan.FromHours(24)) return "hh" + Literal(h + " ") + "mm" + Literal(m);
        if (duration < TimeSpan.FromDays(7)) return "dd" + Literal(d + " ") + "hh" + Literal(h);
        return "dd" + Literal(d);
    }

    public static string GetSegmentFormat(TimeSpan duration)
    {
        var (_, h, m, s) = Suffixes();
        if (duration < TimeSpan.FromSeconds(60)) return "ss" + Literal(s);
        if (duration < TimeSpan.FromMinutes(60)) return "mm" + Literal(m);
        return "hh" + Literal(h);
    }

    /// <summary>The time to the next local midnight, or what is left of the season when that is less.</summary>
    public static TimeSpan GetRemainingDcTimeForToday(TimeSpan seasonRemaining)
    {
        var today = DailyChallenge.TodayTimeRemaining;
        return today < seasonRemaining ? today : seasonRemaining;
    }

    private static string Render(TimeSpan duration, string format) =>
        (duration < TimeSpan.Zero ? TimeSpan.Zero : duration).ToString(format, CultureInfo.InvariantCulture);

    private static (string D, string H, string M, string S) Suffixes() =>
        (Term("timer/days", "D"), Term("timer/hours", "H"), Term("timer/minutes", "M"), Term("timer/seconds", "S"));

    private static string Term(string term, string fallback) =>
        LocalizationManager.Context.TryGetTranslation(term, out var text) && !string.IsNullOrEmpty(text) ? text : fallback;

    private static string Literal(string text) => "'" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "'";
}
