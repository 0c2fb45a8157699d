using System.Globalization;
using Platform;

namespace Harborlin.Notifications;

/// <summary>Notification ids: a hash of the current local time with a random part.</summary>
public static class NotificationUtils
{
    private static Random? random;

    static NotificationUtils() => StaticState.Register(() => random = null);

    /// <summary>Makes the random part come from <paramref name="source"/> (tests); null: a new generator on next use.</summary>
    public static void UseRandom(Random? source) => random = source;

    public static int GetRandomNotificationId()
    {
        random ??= new Random();
        var text = TimeZoneInfo.ConvertTime(Clock.Provider.GetUtcNow(), Clock.LocalZone).ToString("yyMMddHHmmssffffff", CultureInfo.InvariantCulture);
        var hash = StableHash(text);
        if (hash != int.MinValue) hash = Math.Abs(hash);
        return unchecked(hash + random.Next(0, 10000));
    }

    // A hash that is the same in every process (31-polynomial over the UTF-16 code units).
    private static int StableHash(string text)
    {
        var hash = 0;
        foreach (var c in text) hash = unchecked(hash * 31 + c);
        return hash;
    }
}
