using Platform.Runtime;

namespace Platform;

/// <summary>The time values of one engine, advanced once per frame by its loop.</summary>
public sealed class EngineTime
{
    private float timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public double RealtimeSinceStartupAsDouble { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Scale of game time against real time; 0 stops game time (real-time waits go on).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The fixed delta of a headless engine (null in the window, where it is measured).</summary>
    public float? FixedDelta { get; internal set; }

    /// <summary>One frame: <paramref name="unscaled"/> is the (capped) frame delta, <paramref name="real"/> the real time that passed.</summary>
    internal void Advance(double unscaled, double real)
    {
        if (unscaled < 0 || double.IsNaN(unscaled)) unscaled = 0;
        if (real < 0 || double.IsNaN(real)) real = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)(unscaled * timeScale);
        UnscaledTimeAsDouble += unscaled;
        GameTimeAsDouble += unscaled * timeScale;
        RealtimeSinceStartupAsDouble += real;
    }
}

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
