using System.Numerics;

namespace Platform.Animation;

/// <summary>A value drawn between two bounds for each particle (the same bound twice for a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);

    internal float Pick(ref ParticleRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleShape
{
    Point,
    Circle,
    Sphere,

    /// <summary>A cone opening upwards (+y) by <see cref="ShapeModule.Angle"/> from a disc of <see cref="ShapeModule.Radius"/>.</summary>
    Cone,
    Box,
}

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

/// <summary>A number of particles emitted at a time of the cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public sealed class EmissionModule
{
    private readonly List<ParticleBurst> bursts = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime { get; set; } = 10f;

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public EmissionModule AddBurst(ParticleBurst burst)
    {
        bursts.Add(burst);
        return this;
    }

    public void ClearBursts() => bursts.Clear();
}

public sealed class ShapeModule
{
    public bool Enabled { get; set; } = true;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>Half the opening of a cone, in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Emits from the edge of a circle or sphere only.</summary>
    public bool FromEdge { get; set; }
}

public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }

    public Gradient Color { get; set; } = new();
}

public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }

    /// <summary>A multiplier of the start size over the life (0 at birth, 1 at death).</summary>
    public AnimationCurve Size { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 1f);
}

public sealed class RotationOverLifetimeModule
{
    public bool Enabled { get; set; }

    /// <summary>Degrees a second about z.</summary>
    public MinMax AngularVelocity { get; set; } = 45f;
}

/// <summary>A sheet of frames drawn over each particle's life, left to right then top to bottom, <see cref="CycleCount"/> times.</summary>
public sealed class TextureSheetAnimationModule
{
    private int tilesX = 1;
    private int tilesY = 1;
    private int cycles = 1;

    public bool Enabled { get; set; }

    public int NumTilesX
    {
        get => tilesX;
        set => tilesX = System.Math.Max(1, value);
    }

    public int NumTilesY
    {
        get => tilesY;
        set => tilesY = System.Math.Max(1, value);
    }

    public int CycleCount
    {
        get => cycles;
        set => cycles = System.Math.Max(1, value);
    }

    /// <summary>The frame index a particle shows at its age.</summary>
    public int FrameOf(in Particle p)
    {
        var n = tilesX * tilesY;
        var life = p.StartLifetime <= 0f ? 1f : 1f - p.RemainingLifetime / p.StartLifetime;
        var frame = (int)MathF.Floor(life * n * cycles);
        return ((frame % n) + n) % n;
    }

    /// <summary>Texture coordinates (y up: v 0 is the bottom) of a particle's frame: lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) FrameUv(in Particle p)
    {
        if (!Enabled) return (Vector2.Zero, Vector2.One);
        var frame = FrameOf(p);
        var column = frame % tilesX;
        var row = frame / tilesX;
        var u = column / (float)tilesX;
        var v = (tilesY - 1 - row) / (float)tilesY;
        return (new Vector2(u, v), new Vector2(u + 1f / tilesX, v + 1f / tilesY));
    }
}

/// <summary>A small seeded generator (xorshift) so a system's emission repeats exactly for the same seed.</summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);
}
