namespace Harborlin.LiveOps;

public sealed class TimerLayoutValue
{
    /// <summary>The end moment in Unix seconds.</summary>
    public long Timer { get; set; }

    public DateTime TimeStamp => DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(Timer, -62135596800L, 253402300799L)).UtcDateTime;
}
