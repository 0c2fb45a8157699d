using Platform;

namespace Tiles;

/// <summary>
/// The game core's pseudo-random generator: Knuth's subtractive generator. Dealing, shuffles, random board
/// tiles, goal choice and list shuffles all use it, so a seed reproduces a board on every platform. The
/// arithmetic is 32-bit and wraps on overflow; the sequence must never change, saved seeds depend on it.
/// </summary>
public sealed class GameRandom : IRandom
{
    private const int MBig = int.MaxValue;
    private const int MSeed = 161803398;

    private readonly int[] seedArray = new int[56];
    private int inext;
    private int inextp;

    public GameRandom(int seed)
    {
        Seed = seed;
        unchecked
        {
            var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            var mj = MSeed - subtraction;
            seedArray[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                var ii = 21 * i % 55;
                seedArray[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += MBig;
                mj = seedArray[ii];
            }

            for (var k = 1; k < 5; k++)
            {
                for (var i = 1; i < 56; i++)
                {
                    seedArray[i] -= seedArray[1 + (i + 30) % 55];
                    if (seedArray[i] < 0) seedArray[i] += MBig;
                }
            }
        }

        inext = 0;
        inextp = 21;
    }

    /// <summary>A generator seeded from the system's source of random numbers (not reproducible).</summary>
    public static GameRandom FromSystemSource() => new(SystemRandomSource.Instance.Next(int.MaxValue));

    /// <summary>The seed this generator was created with.</summary>
    public int Seed { get; }

    private int InternalSample()
    {
        unchecked
        {
            if (++inext >= 56) inext = 1;
            if (++inextp >= 56) inextp = 1;
            var result = seedArray[inext] - seedArray[inextp];
            if (result == MBig) result--;
            if (result < 0) result += MBig;
            seedArray[inext] = result;
            return result;
        }
    }

    private double Sample() => InternalSample() * (1.0 / MBig);

    /// <summary>
    /// A whole number in [0, maxExclusive). Every call with a bound of 0 or more takes one step, so Next(0) and
    /// Next(1) answer 0 but still advance the sequence; a negative bound answers 0 without a step.
    /// </summary>
    public int Next(int maxExclusive) => maxExclusive < 0 ? 0 : (int)(Sample() * maxExclusive);

    /// <summary>A whole number in [minInclusive, maxExclusive); minInclusive (no step) when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var range = (long)maxExclusive - minInclusive;
        return (int)((long)(Sample() * range) + minInclusive);
    }

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)Sample() * (maxInclusive - minInclusive);

    public float Value => (float)Sample();

    public double NextDouble() => Sample();
}
