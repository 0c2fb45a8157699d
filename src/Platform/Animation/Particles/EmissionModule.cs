/*
 * Holds the rate and bursts a particle system reads as it steps; AddBurst returns the module so
 * that calls can be chained.
 */
namespace Platform.Animation;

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
