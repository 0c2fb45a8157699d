using LevelGenerator;
using Platform;
using Tiles.ChapterManagement;
using Xunit;

namespace Tiles.Tests.BuiltInLevels;

/// <summary>
/// The layouts the difficulty adjustment can deal a level from, as the checks enumerate them: one for every range
/// of the chapter's schema (and the level as designed), found by playing histories through the game's own
/// adjustment, never guessed from the schema.
/// </summary>
public sealed class DifficultyOutcomeTests
{
    private static DifficultyConfig Range(int from, int to, int diff) => new() { WinPercentMin = from, WinPercentMax = to, TileIconsDifference = diff };

    /// <summary>A chain over one chapter of three levels with <paramref name="schema"/>; level 2 has 42 tiles in <paramref name="iconCounts"/>.</summary>
    private static MapPlayChain Chain(DdaBasedOnUsageConfig schema, int[] iconCounts)
    {
        var set = new TileGameChaptersConfig
        {
            Id = 3,
            Chapters = [new TileGameChapterConfig { Id = 1, LevelsCount = 3, Config = new TileGameSpecificChapterConfig { DdaBasedOnUsageConfig = schema } }],
            LevelPackConfigs = [new LevelPackConfig { From = 1, To = 3 }],
        };
        set.Initialize();
        var plan = ChapterDesigner.Plans().First(p => p.Number == 40) with { Layers = 2, TargetTiles = 42 };
        var design = Enumerable.Range(0, 50).Select(s => LevelDesigner.Draw(plan, new GameRandom(s))).First(d => d.NormalTiles == iconCounts.Sum());
        design.IconCounts.Clear();
        design.IconCounts.AddRange(iconCounts);
        return new MapPlayChain(set, new Dictionary<int, LevelConfig> { [2] = LevelDesigner.ToRecord(plan, design, []) });
    }

    private static DdaBasedOnUsageConfig Schema(params DifficultyConfig[] ranges) =>
        new() { DifficultyRanges = ranges.ToList(), PrevLevelsAmount = 3, RetryWeight = 0.5f, PowerUpUndoWeight = 0.1f, PowerUpShuffleWeight = 0.15f,
            PowerUpMagicMatchWeight = 0.15f, ReviveWeight = 0.1f, MaxLevelUsagePrev = 2, MaxLevelUsageCurrent = 3, TypesMin = 3, TypesMax = 30 };

    private static int[] Adjusted(int[] counts, int kinds)
    {
        var layout = new LevelLayout([], counts.Select((c, i) => new TileIcon(i, c)).ToList());
        var adjuster = new LevelLayoutTileCountAdjuster();
        if (kinds < counts.Length) adjuster.DecreaseTileIconsCountTo(layout, kinds);
        else adjuster.IncreaseTileIconsCountTo(layout, kinds);
        return layout.TileIcons.Select(i => i.Count).ToArray();
    }

    [Fact]
    public void EveryRangeOfTheSchemaGivesItsLayoutAndEachComesWithAHistoryThatLeadsThere()
    {
        int[] counts = [9, 9, 6, 6, 6, 6];
        var chain = Chain(Schema(Range(0, 30, -2), Range(31, 60, 0), Range(61, 85, 1), Range(86, 100, 3)), counts);
        var outcomes = chain.Outcomes(2);

        Assert.Equal(
            new[] { counts, Adjusted(counts, 4), Adjusted(counts, 7), Adjusted(counts, 9) }.Select(c => string.Join(",", c)).Order(),
            outcomes.Select(o => o.Key).Order());
        // A first try (no help needed anywhere) is the top range's.
        Assert.Equal(9, outcomes.Single(o => o.History == PlayerHistory.FirstTry).Kinds);
        foreach (var outcome in outcomes)
            Assert.Equal(outcome.IconCounts, chain.Layout(2, outcome.History).TileIcons.Select(i => i.Count));
    }

    [Fact]
    public void TheSchemasBoundsClampWhatTheAdjustmentGives()
    {
        var schema = Schema(Range(0, 40, -1), Range(41, 85, 0), Range(86, 100, 1));
        schema.TypesMin = 6;
        schema.TypesMax = 6;
        var outcomes = Chain(schema, [9, 9, 6, 6, 6, 6]).Outcomes(2);
        Assert.Equal("9,9,6,6,6,6", Assert.Single(outcomes).Key);
    }

    [Fact]
    public void ARangeNoHistoryReachesFailsTheEnumerationRatherThanBeingLeftOut()
    {
        // Retries give true win rates such as 41.7 % and 37.5 %, never 41 % to 41 %.
        var chain = Chain(Schema(Range(0, 40, -1), Range(41, 41, 2), Range(42, 100, 0)), [9, 9, 6, 6, 6, 6]);
        var e = Assert.Throws<InvalidOperationException>(() => chain.Outcomes(2));
        Assert.Contains("41–41", e.Message, StringComparison.Ordinal);
    }
}
