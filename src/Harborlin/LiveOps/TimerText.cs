using System.Globalization;

namespace Harborlin.LiveOps;

/// <summary>
/// The timer's text: under a day the whole hours and minutes left ("05h 12m"), from a day on the whole days and hours
/// ("02d 05h"), so a long offer reads at a glance and no day is dropped; "00h 00m" once the moment has passed.
/// </summary>
public static class TimerText
{
    public static string Format(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        var days = (long)remaining.TotalDays;
        return days > 0
            ? days.ToString("00", CultureInfo.InvariantCulture) + "d " + remaining.Hours.ToString("00", CultureInfo.InvariantCulture) + "h"
            : remaining.Hours.ToString("00", CultureInfo.InvariantCulture) + "h " + remaining.Minutes.ToString("00", CultureInfo.InvariantCulture) + "m";
    }
}
