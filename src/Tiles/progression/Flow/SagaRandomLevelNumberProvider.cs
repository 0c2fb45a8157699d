using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// The random flow's next level: drawn uniformly among the chapter set's levels, leaving out the first and last 500
/// of a large set (levels 2 to the last in a set of 1,001 levels or fewer), never the level just played. A range that
/// holds no other level gives the level just played.
/// </summary>
public sealed class SagaRandomLevelNumberProvider(ITileGameChapterLevelManager chapters) : ILevelNumberProvider
{
    public const int ExcludeLevelsFromStart = 500;
    public const int ExcludeLevelsFromEnd = 500;

    /// <summary>A new generator for each draw (seeded from the clock unless a test replaces it).</summary>
    public Func<Random> NewRandom { get; set; } = () => new Random();

    public int GetNextLevelNumber(int levelNumber)
    {
        var count = Math.Clamp(chapters.ChaptersConfig?.LevelsCount ?? 0, 0, int.MaxValue);
        var (lower, upper) = Range(count);
        var candidates = upper - lower + 1;
        var currentInRange = lower <= levelNumber && levelNumber <= upper;
        if (currentInRange) candidates--;
        if (candidates <= 0) return levelNumber;
        var drawn = lower + NewRandom().NextInt64(candidates);
        if (currentInRange && drawn >= levelNumber) drawn++;
        return (int)drawn;
    }

    /// <summary>The inclusive range of a set of <paramref name="levelsCount"/> levels (empty when upper is below lower).</summary>
    public static (long Lower, long Upper) Range(long levelsCount)
    {
        long lower = ExcludeLevelsFromStart + 1;
        var upper = levelsCount - ExcludeLevelsFromEnd;
        if (upper > lower) return (lower, upper);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Expected limits for a random level number are impossible [{0},{1})", lower, upper));
        return (2, levelsCount);
    }
}
