namespace Platform.Animation;

/// <summary>The main settings of a particle system.</summary>
public sealed class MainModule
{
    private int maxParticles = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public float StartDelay { get; set; }

    public MinMax StartLifetime { get; set; } = 5f;

    public MinMax StartSpeed { get; set; } = 5f;

    public MinMax StartSize { get; set; } = 1f;

    /// <summary>Degrees about z.</summary>
    public MinMax StartRotation { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>With a second colour, each particle starts at a random blend of the two.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiplies the downward pull of 9.81 units a second squared.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of speed lost per second (0 none, 1 all within a second).</summary>
    public float Damping { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = System.Math.Clamp(value, 0, 100_000);
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public bool PlayOnAwake { get; set; } = true;

    public float SimulationSpeed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }
}
