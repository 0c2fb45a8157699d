/*
 * Checks where the goals and teleporting schema providers find their config: in the chapter that
 * holds the game's level, or in the current picture of the daily scrapbook. The small private
 * classes fake the scrapbook side, while the chapter side uses a fake manager and a game model.
 * Providers look the config up when GetSchemaConfig is called, so the chapter test changes the
 * level number between calls on the same provider. A place without a config gives null, not an
 * exception.
 */
using Tiles.ChapterManagement;
using Xunit;

namespace Tiles.Tests.Core;

public class SchemaProviderTests
{
    private sealed class Picture(ScrapbookEventLevelConfig config) : IScrapbookPicture
    {
        public ScrapbookEventLevelConfig Config => config;
    }

    /// <summary>
    /// The index is returned unchecked, so a test can point past the last picture. Pictures wraps
    /// the configs anew on each read, but the configs inside stay the same instances.
    /// </summary>
    private sealed class Scrapbook(int current, params ScrapbookEventLevelConfig[] pictures) : IScrapbook
    {
        public IReadOnlyList<IScrapbookPicture> Pictures => pictures.Select(p => (IScrapbookPicture)new Picture(p)).ToList();

        public int CurrentPictureIndex => current;

        public LevelConfig? GetLevelConfigForSegment(int segmentIndex) => null;
    }

    private sealed class DailyModel(IScrapbook? scrapbook) : IDailyChallengeModel
    {
        public IScrapbook? CurrentScrapbook => scrapbook;
    }

    [Fact]
    public void ChapterProvidersReadTheChapterOfTheGamesLevel()
    {
        // Two chapters of ten levels: level 15 falls in the second, which is Chapters[1] and gets
        // the configs below.
        var set = ChapterTestKit.ChapterSet([10, 10], [(1, 20)]);
        var goals = new GoalsSchemaConfig { OverallMultiplier = 30, GoalMultipliers = [100] };
        var teleport = new TeleportingTilesSchemaConfig { TapCountToTeleport = 4 };
        set.Chapters![1]!.Config = new TileGameSpecificChapterConfig { GoalsSchemaConfig = goals, TeleportingTilesSchemaConfig = teleport };
        var manager = new FakeChapterLevelManager { ChaptersConfig = set };
        var model = new GameModel(new FakeStopwatches()) { Data = new GameModelData { LevelNumber = 15 } };
        var goalsProvider = new GoalsSchemaConfigProviderFromChapter(GameTypeFlow.SagaRandom, manager, model);
        var teleportProvider = new TeleportingTilesSchemaConfigProviderFromChapter(GameTypeFlow.SagaSequential, manager, model);

        // Same, not Equal: the provider hands out the chapter's own config object.
        Assert.Same(goals, goalsProvider.GetSchemaConfig());
        Assert.Same(teleport, teleportProvider.GetSchemaConfig());
        Assert.Equal(GameTypeFlow.SagaRandom, goalsProvider.FlowType);
        // Level 5 lies in the first chapter, which was given no schemas; level 99 lies beyond both
        // chapters.
        model.Data.LevelNumber = 5;
        Assert.Null(goalsProvider.GetSchemaConfig());
        model.Data.LevelNumber = 99;
        Assert.Null(teleportProvider.GetSchemaConfig());
        manager.ChaptersConfig = null;
        Assert.Null(goalsProvider.GetSchemaConfig());
    }

    [Fact]
    public void PictureProvidersReadTheCurrentPicture()
    {
        var first = new ScrapbookEventLevelConfig { GoalsSchemaConfig = new GoalsSchemaConfig() };
        var second = new ScrapbookEventLevelConfig { TeleportingTilesSchemaConfig = new TeleportingTilesSchemaConfig { Mode = "next" } };
        // Index 1 counts from zero and selects the second picture. The first picture has a goals
        // schema, so a null from the goals provider shows that it does not fall back to another
        // picture.
        var goals = new GoalsSchemaConfigProviderFromPicture(GameTypeFlow.DcCurrentScrapbook, new DailyModel(new Scrapbook(1, first, second)));
        var teleport = new TeleportingTilesSchemaConfigProviderFromPicture(GameTypeFlow.DcCurrentScrapbook, new DailyModel(new Scrapbook(1, first, second)));
        Assert.Null(goals.GetSchemaConfig());
        Assert.Equal("next", teleport.GetSchemaConfig()!.Mode);
        Assert.Null(new GoalsSchemaConfigProviderFromPicture(GameTypeFlow.DcCurrentScrapbook, new DailyModel(null)).GetSchemaConfig());
        // Index 5 with a single picture is out of range and must give null.
        Assert.Null(new GoalsSchemaConfigProviderFromPicture(GameTypeFlow.DcCurrentScrapbook, new DailyModel(new Scrapbook(5, first))).GetSchemaConfig());
    }
}
