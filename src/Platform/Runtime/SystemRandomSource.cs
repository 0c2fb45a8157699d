/*
 * Forwards every draw to System.Random.Shared, which may be called from several threads at once,
 * and keeps no state beyond the one Instance.
 */
namespace Platform;

/// <summary>The system's source of random numbers (not seedable).</summary>
public sealed class SystemRandomSource : IRandom
{
    public static readonly SystemRandomSource Instance = new();

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : System.Random.Shared.Next(maxExclusive);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : System.Random.Shared.Next(minInclusive, maxExclusive);

    /// <summary>
    /// NextDouble stays below 1, but the cast to float can round up to 1, so maxInclusive can come
    /// out.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)System.Random.Shared.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)System.Random.Shared.NextDouble();

    public double NextDouble() => System.Random.Shared.NextDouble();
}
