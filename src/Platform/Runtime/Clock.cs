namespace Platform;

/// <summary>
/// Wall time for game code. Everything reads the current <see cref="TimeProvider"/> (UTC now and the local zone), so
/// tests pin the zone, step across midnight or a daylight-saving change. The provider flows with the logical call
/// context; without one installed it is the system's.
/// </summary>
public static class Clock
{
    private static readonly AsyncLocal<TimeProvider?> Current = new();

    public static TimeProvider Provider => Current.Value ?? TimeProvider.System;

    /// <summary>Makes <paramref name="provider"/> the clock of the calling flow (null: the system clock).</summary>
    public static void Use(TimeProvider? provider) => Current.Value = provider;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>Local time in <see cref="LocalZone"/>, of kind <see cref="DateTimeKind.Unspecified"/> unless the zone is the machine's.</summary>
    public static DateTime Now
    {
        get
        {
            var zone = LocalZone;
            var local = TimeZoneInfo.ConvertTimeFromUtc(UtcNow, zone);
            return ReferenceEquals(zone, TimeZoneInfo.Local) ? DateTime.SpecifyKind(local, DateTimeKind.Local) : local;
        }
    }

    public static DateTime Today => Now.Date;

    public static TimeZoneInfo LocalZone => Provider.LocalTimeZone;

    /// <summary>Converts a UTC time to the clock's local zone.</summary>
    public static DateTime ToLocal(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), LocalZone);

    /// <summary>Converts a local time of the clock's zone to UTC.</summary>
    public static DateTime ToUtc(DateTime local) =>
        TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), LocalZone);
}
