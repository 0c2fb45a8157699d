/*
 * Covers how a chapter set turns chapter sizes into level ranges, finds chapters and packs by
 * level number, and judges whether the packs cover the levels. Initialize assigns the ranges and
 * checks each chapter's difficulty schema, while IsValid compares the chapter total with the packs
 * and logs the first problem it meets. Tests go through ChapterSet or FromJson, and the JSON cases
 * call Initialize themselves before looking anything up. Problems are reported in the log and not
 * by exceptions, so the tests capture it.
 */
using Platform;
using Tiles.ChapterManagement;
using Xunit;
using static Tiles.Tests.Core.ChapterTestKit;

namespace Tiles.Tests.Core;

public class ChapterSetTests
{
    [Fact]
    public void ChaptersAreNumberedAcrossTheSetAndLookedUpByLevel()
    {
        var set = ChapterSet([20, 25, 30], [(1, 50), (51, 75)]);
        Assert.Equal([(1, 20), (21, 45), (46, 75)], set.Chapters!.Select(c => (c!.LevelNumberStart, c.LevelNumberFinish)));
        Assert.Equal(75, set.LevelsCount);
        Assert.Equal(1, set.GetChapterIndexForLevel(45));
        Assert.Equal(2, set.GetChapterIndexForLevel(46));
        Assert.Equal(-1, set.GetChapterIndexForLevel(76));
        Assert.Equal(-1, set.GetChapterIndexForLevel(0));
        Assert.Null(set.GetChapter(76));
        Assert.Same(set.Chapters![0], set.GetChapter(1));
        Assert.Equal((51, 75), (set.GetLevelPack(51)!.From, set.GetLevelPack(75)!.To));
        Assert.Null(set.GetLevelPack(76));
        Assert.True(set.IsLastLevel(75));
        Assert.False(set.IsLastLevel(74));
        // The count is cumulative and includes the chapter at the index: 20, then 20 + 25, then
        // 75. An index past the end gives -1.
        Assert.Equal([20, 45, 75, -1], new[] { 0, 1, 2, 3 }.Select(set.CountLevelsInChapters));
        Assert.Equal("LevelPack (51-75)", set.GetLevelPack(60)!.ToString());
        Assert.True(set.IsValid());
    }

    [Fact]
    public void AChapterWithoutLevelsCoversNoneAndTheNextStartsAtTheSameNumber()
    {
        var set = ChapterSet([10, 0, 5], [(1, 15)]);
        // The empty chapter ends one below its start, 11 to 10, so no level falls inside it and
        // the lookup of 11 passes on to index 2.
        Assert.Equal([(1, 10), (11, 10), (11, 15)], set.Chapters!.Select(c => (c!.LevelNumberStart, c.LevelNumberFinish)));
        Assert.Equal(2, set.GetChapterIndexForLevel(11));
    }

    /// <summary>
    /// Packs may be unordered and may overlap, but a gap is reported by its first missing level.
    /// The reversed pack (60, 50) covers nothing, so coverage ends at 70 and 71 is missing. Two
    /// chapters of int.MaxValue levels give 4294967294, so the total has to be summed in a type
    /// wider than int.
    /// </summary>
    public static TheoryData<int[]?, (int, int)[]?, string?> ValidityCases => new()
    {
        { [20, 25, 30], [(1, 50), (51, 75)], null },
        { [20, 25, 30], [(51, 75), (1, 50)], null },
        { [20, 25, 30], [(1, 60), (40, 75)], null },
        { [20, 25, 30], [(1, 50), (52, 75)], "There is no levelPack for level 51" },
        { [20, 25, 30], [(2, 75)], "There is no levelPack for level 1" },
        { [20, 25, 30], [(1, 50), (60, 50), (51, 70)], "There is no levelPack for level 71" },
        { [20, 25, 30], [(1, 50), (51, 80)], "There are 75 levels in chapters, but 80 in level packs" },
        { [20, 25, 30], [], "There is no levelPack for level 1" },
        { null, [(1, 5)], "Chapters is null." },
        { [5], null, "LevelPackConfigs is null." },
        { [], [(1, 5)], "There are 0 levels." },
        { [0, 0], [(1, 5)], "There are 0 levels." },
        { [10, -15], [(1, 10)], "There are -5 levels." },
        { [int.MaxValue, int.MaxValue], [(1, int.MaxValue)], "There are 4294967294 levels, more than 2147483647." },
    };

    [Theory]
    [MemberData(nameof(ValidityCases))]
    public void ValidityReportsTheFirstProblem(int[]? chapters, (int, int)[]? packs, string? problem)
    {
        // Initialize is not called here, so IsValid has to work from the sizes and packs alone.
        var set = new TileGameChaptersConfig
        {
            Id = 31,
            Chapters = chapters?.Select(n => (TileGameChapterConfig?)new TileGameChapterConfig { LevelsCount = n }).ToList(),
            LevelPackConfigs = packs?.Select(p => (LevelPackConfig?)new LevelPackConfig { From = p.Item1, To = p.Item2 }).ToList(),
        };
        using var log = Log.Capture();
        Assert.Equal(problem is null, set.IsValid());
        if (problem is null)
        {
            Assert.Empty(log.Entries);
        }
        else
        {
            var entry = Assert.Single(log.Entries);
            Assert.Equal((LogLevel.InvalidData, "Chapter set config 31 is not valid. " + problem), (entry.Level, entry.Message));
        }
    }

    [Fact]
    public void HugeSetsAreCheckedPackByPackNotLevelByLevel()
    {
        // Two billion levels: a check per level number would keep this test busy for minutes.
        Assert.True(ChapterSet([int.MaxValue], [(1, int.MaxValue)]).IsValid());
        using var log = Log.Capture();
        // The chapters add up to exactly int.MaxValue, so the level after the last one does not
        // fit in an int. The packs leave out 1000000001 only, and the small (5, 6) comes last
        // although it lies inside the first pack.
        Assert.False(ChapterSet([int.MaxValue - 10, 10], [(1, 1_000_000_000), (1_000_000_002, int.MaxValue), (5, 6)]).IsValid());
        Assert.EndsWith("There is no levelPack for level 1000000001", log.Entries.Single().Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingListsGiveNeutralAnswers()
    {
        var set = new TileGameChaptersConfig();
        Assert.Equal(0, set.LevelsCount);
        // The count is 0 too, so comparing the number with the count would wrongly make level 0
        // the last level.
        Assert.False(set.IsLastLevel(0));
        Assert.Null(set.GetChapter(1));
        Assert.Null(set.GetLevelPack(1));
        Assert.Null(set.GetChapterLevelConfig(1));
        Assert.Equal(-1, set.CountLevelsInChapters(0));
        Assert.Equal(-1, set.GetChapterIndexForTheme("x"));
        // Initialize must also accept a set without chapters.
        set.Initialize();
        set.LevelPackConfigs = [];
        Assert.False(set.IsLastLevel(0));
    }

    [Fact]
    public void ThePerLevelListAnswersOnlyForItsElements()
    {
        var set = FromJson<TileGameChaptersConfig>("""
            {"id":1,"levels":[{"from":1,"to":14,"sha256":"ab","file":"http://127.0.0.1/p1"}],
             "chapters":[{"id":1,"name":"one","levels_number":4},
                         {"id":2,"name":"two","levels_number":10,"levels":[{"v":"h"},{"v":"H"},{"v":"r"},{}],
                          "config":{"ui_theme_asset_bundle_key":"forest","icons_offset":12},"rewards":[{"id":5,"reward_type":"coins","quantity":20}]}]}
            """);
        set.Initialize();
        Assert.True(set.IsValid());
        Assert.Equal(("ab", "http://127.0.0.1/p1"), (set.LevelPackConfigs![0]!.Hash, set.LevelPackConfigs[0]!.FileUrl));
        // Chapter two starts at level 5, so its four entries belong to levels 5 to 8. Only the
        // lower-case "h" marks a hard level; "H", "r" and a missing value do not.
        Assert.Equal([true, false, false, false], Enumerable.Range(5, 4).Select(n => set.GetChapterLevelConfig(n)!.IsHardVisualsLevel));
        // The chapter runs to level 14 but its list ends at 8, so levels 9 to 14 exist and still
        // have no config.
        Assert.All(Enumerable.Range(9, 6), n => Assert.Null(set.GetChapterLevelConfig(n)));
        Assert.Null(set.GetChapterLevelConfig(1));
        var chapter = set.GetChapter(5)!;
        Assert.True(chapter.HasRewards);
        Assert.False(set.GetChapter(1)!.HasRewards);
        Assert.Equal((12, 20L), (chapter.Config!.IconsOffset, chapter.Rewards![0].Quantity));
        Assert.Equal(1, set.GetChapterIndexForTheme("forest"));
    }

    [Fact]
    public void NumberingValidatesEachChaptersUsageSchemaWithItsMessages()
    {
        var set = FromJson<TileGameChaptersConfig>("""
            {"id":1,"levels":[{"from":1,"to":3}],
             "chapters":[{"levels_number":3,"config":{"difficulty_schema_2":{"retry_weight":2,"types_min":0,"types_max":4}}},
                         {"levels_number":0,"config":{"difficulty_schema":{"number_of_games":10}}}]}
            """);
        using var log = Log.Capture();
        set.Initialize();
        // Both messages come from the first chapter, with TypesMin reported before RetryWeight.
        // The schema in the empty second chapter adds none.
        Assert.Equal(
            ["'DdaBasedOnUsageConfig.TypesMin' does not belong to [1 - 2147483647] range.", "'DdaBasedOnUsageConfig.RetryWeight' does not belong to [0 - 1] range."],
            log.Entries.Select(e => e.Message));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.InvalidData, e.Level));
        var schema = set.Chapters![0]!.Config!.DdaBasedOnUsageConfig!;
        // Values out of range are moved to the nearest limit: TypesMin from 0 to 1 and RetryWeight
        // from 2 to 1. TypesMax was within range and stays 4.
        Assert.Equal((1, 4, 1f), (schema.TypesMin, schema.TypesMax, schema.RetryWeight));
        // Corrected schema values do not count against the set, whose validity depends on chapters
        // and packs.
        Assert.True(set.IsValid());
        Assert.Equal(ValidationResult.ResultType.Success, new TileGameSpecificChapterConfig().Validate(false).Type);
    }
}
