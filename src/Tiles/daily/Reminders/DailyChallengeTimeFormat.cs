using System.Globalization;
using System.Text;
using Platform;
using Platform.Localization;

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
    private static string? builtLanguage;
    private static string builtDays = "", builtHours = "", builtMinutes = "", builtSeconds = "";
    private static Formats formats = null!;

    // The season timer's last text: a countdown asked for every second changes its text once a minute, an hour or a
    // day while it shows no seconds.
    private static string? lastScrapbookFormat;
    private static long lastScrapbookUnits;
    private static string lastScrapbookText = "";

    static DailyChallengeTimeFormat() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            builtLanguage = null;
            lastScrapbookFormat = null;
        }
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

    public static string FormatScrapbookTime(TimeSpan duration)
    {
        var d = NotNegative(duration);
        var format = GetScrapbookFormat(d);
        var units = d.Ticks / ScrapbookUnit(d);
        lock (Gate)
        {
            if (ReferenceEquals(format, lastScrapbookFormat) && units == lastScrapbookUnits) return lastScrapbookText;
        }
        var text = Format(d, format);
        lock (Gate) (lastScrapbookFormat, lastScrapbookUnits, lastScrapbookText) = (format, units, text);
        return text;
    }

    // The smallest unit the season timer shows for a duration (the same steps as GetScrapbookFormat).
    private static long ScrapbookUnit(TimeSpan d) =>
        d.TotalMinutes < 60 ? TimeSpan.TicksPerSecond : d.TotalHours < 24 ? TimeSpan.TicksPerMinute : d.TotalDays < 7 ? TimeSpan.TicksPerHour : TimeSpan.TicksPerDay;

    /// <summary>The season timer as it reads in another language (labels sized for every language measure it).</summary>
    public static string FormatScrapbookTime(TimeSpan duration, string languageCode)
    {
        var f = Build(LocalizationManager.Context, languageCode);
        var d = NotNegative(duration);
        var format = d.TotalSeconds < 60 ? f.SecondsOnly : d.TotalMinutes < 60 ? f.MinutesAndSeconds : d.TotalHours < 24 ? f.HoursAndMinutes
            : d.TotalDays < 7 ? f.DaysAndHours : f.DaysOnly;
        return Format(d, format);
    }

    public static string FormatSegmentTime(TimeSpan duration) => Format(duration, GetSegmentFormat(NotNegative(duration)));

    private static TimeSpan NotNegative(TimeSpan duration) => duration < TimeSpan.Zero ? TimeSpan.Zero : duration;

    private static string Format(TimeSpan duration, string format) => NotNegative(duration).ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The formats of the current language (built at first use and again after a change of language).</summary>
    public static Formats Current
    {
        get
        {
            var context = LocalizationManager.Context;
            var language = context.CurrentLanguageCode;
            var (d, h, m, s) = (Suffix(context, TermDays, "D"), Suffix(context, TermHours, "H"), Suffix(context, TermMinutes, "M"), Suffix(context, TermSeconds, "S"));
            lock (Gate)
            {
                if (!string.Equals(builtLanguage, language, StringComparison.Ordinal) || !string.Equals(builtDays, d, StringComparison.Ordinal)
                    || !string.Equals(builtHours, h, StringComparison.Ordinal) || !string.Equals(builtMinutes, m, StringComparison.Ordinal)
                    || !string.Equals(builtSeconds, s, StringComparison.Ordinal))
                {
                    formats = Build(context);
                    (builtLanguage, builtDays, builtHours, builtMinutes, builtSeconds) = (language, d, h, m, s);
                }
                return formats;
            }
        }
    }

    private static string Suffix(LocalizationContext context, string term, string fallback, string? languageCode = null) =>
        context.TryGetTranslation(term, out var text, languageCode) && !string.IsNullOrEmpty(text) ? text : fallback;

    private static Formats Build(LocalizationContext context, string? languageCode = null)
    {
        var d = Suffix(context, TermDays, "D", languageCode);
        var h = Suffix(context, TermHours, "H", languageCode);
        var m = Suffix(context, TermMinutes, "M", languageCode);
        var s = Suffix(context, TermSeconds, "S", languageCode);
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
