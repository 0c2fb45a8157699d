/*
 * Wraps one replaceable System.Random that every draw advances, so after a given seed the order
 * and kind of calls decide which number each caller gets.
 */
namespace Platform;

/// <summary>A seedable generator over <see cref="System.Random"/>.</summary>
public sealed class SeededRandom : IRandom
{
    private System.Random random;

    public SeededRandom(int seed) => random = new System.Random(seed);

    public SeededRandom() => random = new System.Random();

    public void Reseed(int seed) => random = new System.Random(seed);

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : random.Next(maxExclusive);

    /// <summary>
    /// An empty or reversed range returns before drawing: Range(5, 5) gives 5 and leaves the
    /// sequence where it was.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)random.NextDouble();

    public double NextDouble() => random.NextDouble();
}
