namespace Platform;

/// <summary>A source of random numbers: the engine's shared seedable generator or the system's source.</summary>
public interface IRandom
{
    /// <summary>A whole number in [0, maxExclusive); 0 when maxExclusive is 0 or less.</summary>
    int Next(int maxExclusive);

    /// <summary>A whole number in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }

    double NextDouble();
}

/// <summary>A seedable generator over <see cref="System.Random"/>.</summary>
public sealed class SeededRandom : IRandom
{
    private System.Random random;

    public SeededRandom(int seed) => random = new System.Random(seed);

    public SeededRandom() => random = new System.Random();

    public void Reseed(int seed) => random = new System.Random(seed);

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : random.Next(maxExclusive);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)random.NextDouble();

    public double NextDouble() => random.NextDouble();
}

/// <summary>The system's source of random numbers (not seedable).</summary>
public sealed class SystemRandomSource : IRandom
{
    public static readonly SystemRandomSource Instance = new();

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : System.Random.Shared.Next(maxExclusive);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : System.Random.Shared.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)System.Random.Shared.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)System.Random.Shared.NextDouble();

    public double NextDouble() => System.Random.Shared.NextDouble();
}

/// <summary>The engine's shared seedable generator (like an engine's global Random).</summary>
public static class EngineRandom
{
    private static SeededRandom shared = new();

    static EngineRandom() => StaticState.Register(() => shared = new SeededRandom());

    public static IRandom Shared => shared;

    public static void InitState(int seed) => shared.Reseed(seed);
}
