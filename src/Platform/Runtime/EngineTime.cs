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
