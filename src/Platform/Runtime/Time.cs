using Platform.Runtime;

namespace Platform;

/// <summary>
/// Frame time of the current engine, as game code reads it. Without a running engine every value is 0 and the time
/// scale is 1.
/// </summary>
public static class Time
{
    private static readonly EngineTime Idle = new();

    private static EngineTime Current => Engine.Current?.Time ?? Idle;

    /// <summary>Seconds of scaled game time the last frame took.</summary>
    public static float DeltaTime => Current.DeltaTime;

    /// <summary>Seconds of real time the last frame took (capped at 0.1 s in the window).</summary>
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;

    /// <summary>Seconds of scaled game time since the engine started.</summary>
    public static float GameTime => (float)Current.GameTimeAsDouble;

    public static double GameTimeAsDouble => Current.GameTimeAsDouble;

    /// <summary>Seconds of unscaled frame time since the engine started.</summary>
    public static float UnscaledTime => (float)Current.UnscaledTimeAsDouble;

    /// <summary>Seconds of real time since the engine started.</summary>
    public static float RealtimeSinceStartup => (float)Current.RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => Current.RealtimeSinceStartupAsDouble;

    public static int FrameCount => Current.FrameCount;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set
        {
            var engine = Engine.Current;
            if (engine is null) return;
            engine.Time.TimeScale = value;
        }
    }

    /// <summary>The step of a headless engine, in seconds (0 in the window).</summary>
    public static float FixedDelta => Current.FixedDelta ?? 0f;
}
