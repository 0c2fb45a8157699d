using System.Globalization;
using LevelGenerator;
using Xunit;

namespace Tiles.Tests.BuiltInLevels;

/// <summary>
/// The shipped levels as a player meets them: every deal the game can make of them is winnable, no level repeats
/// another, and difficulty rises to the last level with a rest after every hard one.
/// </summary>
public sealed class ShippedLevelsTests
{
    /// <summary>Set to 1 to check every seed the game draws (the whole-set step of the build does, see tools/LevelGenerator).</summary>
    public const string AllSeedsVariable = "TILES_CHECK_ALL_DEALS";

    private static readonly Lazy<DealChecker> Checker = new(() => DealChecker.FromFiles(ShippedLevelFiles.All));

    private static int LevelsCount => (int)MapPlayChain.ReadSet(ShippedLevelFiles.All).Set.LevelsCount;

    /// <summary>
    /// Every level, every layout the difficulty adjustment can give it, dealt for the game's seeds and solved, each
    /// win replayed on the game's model. Without <see cref="AllSeedsVariable"/> each level takes one seed in twenty,
    /// the levels between them every seed.
    /// </summary>
    [Fact]
    public void EveryDealOfEveryShippedLevelIsWinnable()
    {
        var all = Environment.GetEnvironmentVariable(AllSeedsVariable) == "1";
        var failures = new List<string>();
        var deals = 0;
        for (var n = 1; n <= LevelsCount; n++)
        {
            var seeds = all ? DealChecker.GameSeeds : DealChecker.GameSeeds.Where(s => s % 20 == n % 20).ToList();
            var check = Checker.Value.CheckLevel(n, seeds);
            deals += check.Deals;
            failures.AddRange(check.Failures.Select(f => f.ToString()));
        }

        Assert.True(failures.Count == 0, string.Create(CultureInfo.InvariantCulture, $"{failures.Count} of {deals} deals cannot be shown winnable:\n") + string.Join("\n", failures));
    }

    [Fact]
    public void NoTwoShippedLevelsDealTheSamePlayAndNoneCarriesAnEmptyLayer()
    {
        var problems = SetAudit.Repeats(ShippedLevelFiles.All);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The fixed greedy player's win rate as designed, on the deals the generator tunes with: no stretch of ten
    /// levels plays easier than the one before it, the last chapter plays hardest and gets harder to its end, and
    /// every hard level plays harder than the level before it and the level after it (its rest) easier, unless
    /// every deal of them is won.
    /// </summary>
    [Fact]
    public void DifficultyRisesToTheLastLevelWithARestAfterEveryHardLevel()
    {
        var (set, _) = MapPlayChain.ReadSet(ShippedLevelFiles.All);
        var seeds = BuiltInSet.GreedySeeds;
        var rates = new double[LevelsCount + 1];
        for (var n = 1; n <= LevelsCount; n++) rates[n] = Checker.Value.GreedyWinRate(n, Checker.Value.AsDesigned(n).History, seeds);

        var buckets = Enumerable.Range(0, LevelsCount / 10).Select(b => Enumerable.Range(10 * b + 1, 10).Average(n => rates[n])).ToList();
        var problems = new List<string>();
        for (var b = 1; b < buckets.Count; b++)
        {
            if (buckets[b] > buckets[b - 1] + 0.02)
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"levels {10 * b + 1}–{10 * b + 10} play easier ({buckets[b]:P0}) than the ten before ({buckets[b - 1]:P0})"));
        }

        var chapters = set.Chapters!.Select(c => Enumerable.Range(c!.LevelNumberStart, c.LevelsCount).Average(n => rates[n])).ToList();
        if (chapters[^1] >= chapters[^2]) problems.Add(string.Create(CultureInfo.InvariantCulture, $"the last chapter ({chapters[^1]:P0}) is no harder than the one before ({chapters[^2]:P0})"));
        var last = set.Chapters![^1]!;
        var firstHalf = Enumerable.Range(last.LevelNumberStart, last.LevelsCount / 2).Average(n => rates[n]);
        var secondHalf = Enumerable.Range(last.LevelNumberStart + last.LevelsCount / 2, last.LevelsCount - last.LevelsCount / 2).Average(n => rates[n]);
        if (secondHalf >= firstHalf) problems.Add(string.Create(CultureInfo.InvariantCulture, $"the last chapter does not get harder: {firstHalf:P0}, then {secondHalf:P0}"));

        for (var n = 2; n < LevelsCount; n++)
        {
            if (set.GetChapterLevelConfig(n)?.IsHardVisualsLevel != true || rates[n] == 1.0) continue;
            if (rates[n] >= rates[n - 1])
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"hard level {n} ({rates[n]:P0}) plays no harder than level {n - 1} ({rates[n - 1]:P0})"));
            if (rates[n + 1] <= rates[n])
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"level {n + 1} after hard level {n} plays no easier ({rates[n + 1]:P0} against {rates[n]:P0})"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
