namespace Tiles;

/// <summary>The system clock moved to another start: it reads the given instant at creation, then runs on in real time.</summary>
public sealed class ShiftedClock(TimeSpan shift) : TimeProvider
{
    public TimeSpan Shift { get; } = shift;

    public static ShiftedClock StartingAt(DateTimeOffset instant) => new(instant - System.GetUtcNow());

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Shift;

    public override TimeZoneInfo LocalTimeZone => System.LocalTimeZone;
}
