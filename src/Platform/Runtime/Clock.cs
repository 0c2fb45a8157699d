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

/// <summary>A clock that moves only when told to, in a chosen zone.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object gate = new();
    private DateTimeOffset utcNow;
    private TimeZoneInfo zone;
    private long timestamp;

    public ManualTimeProvider(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        utcNow = start.ToUniversalTime();
        this.zone = zone ?? TimeZoneInfo.Utc;
    }

    /// <summary>A clock at <paramref name="utcStart"/> in the zone named by its IANA id (for example "Europe/Berlin").</summary>
    public static ManualTimeProvider At(DateTime utcStart, string zoneId = "UTC") =>
        new(new DateTimeOffset(DateTime.SpecifyKind(utcStart, DateTimeKind.Utc)), TimeZoneInfo.FindSystemTimeZoneById(zoneId));

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return utcNow;
    }

    public override TimeZoneInfo LocalTimeZone
    {
        get { lock (gate) return zone; }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (gate) return timestamp;
    }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), "Use SetUtcNow to move the wall clock back.");
        lock (gate)
        {
            utcNow += by;
            timestamp += by.Ticks;
        }
    }

    /// <summary>Sets the wall clock (it may move backwards, as a user changing the device time would); the monotonic timestamp is not moved.</summary>
    public void SetUtcNow(DateTimeOffset value)
    {
        lock (gate) utcNow = value.ToUniversalTime();
    }

    public void SetZone(TimeZoneInfo value)
    {
        lock (gate) zone = value;
    }

    public void SetZone(string zoneId) => SetZone(TimeZoneInfo.FindSystemTimeZoneById(zoneId));
}
