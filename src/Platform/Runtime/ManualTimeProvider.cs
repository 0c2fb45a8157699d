namespace Platform;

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
