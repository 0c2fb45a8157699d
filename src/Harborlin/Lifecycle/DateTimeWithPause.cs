using Platform;

namespace Harborlin;

/// <summary>
/// A time stamp with the process's total pause time at that moment, to measure elapsed time with or without the
/// paused spans. Only meaningful within the process that made it.
/// </summary>
public readonly record struct DateTimeWithPause(DateTime Date, float Pause)
{
    /// <summary>Now, with the current total pause time (0 before the SDK has started).</summary>
    public static DateTimeWithPause UtcNow => new(Clock.UtcNow, SDK.LifecycleHelper?.TotalPauseTime ?? 0f);

    /// <summary>Seconds from <see cref="Date"/> to now; without pause time, less the pauses gathered since the stamp.</summary>
    public float SecondsPassed(bool includePauseTime)
    {
        var seconds = (float)(Clock.UtcNow - Date).TotalSeconds;
        if (includePauseTime) return seconds;
        var pauseNow = SDK.LifecycleHelper?.TotalPauseTime ?? 0f;
        return seconds - (pauseNow - Pause);
    }
}
