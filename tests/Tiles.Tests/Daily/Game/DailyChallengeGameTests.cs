using Platform;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>A daily-challenge game in the whole game, headless and offline on the built-in seasons.</summary>
[Collection("Global")]
public sealed class DailyChallengeGameTests
{
    /// <summary>A day of the first built-in season (1 to 28 December 2026).</summary>
    private static readonly DateTime Today = new(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);

    private static GameStartKit Start()
    {
        var kit = new GameStartKit(clockUtc: Today);
        DailyChallengeLaunch.PlayOnStart = true;
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.GameScene && !kit.Loader.IsDuringTransition
            && kit.Project.Resolve<GameModel>().Game is not null && kit.TopScreen is GameScreen, TimeSpan.FromSeconds(20), "the daily-challenge game");
        return kit;
    }

    [Fact]
    public void TheCommandLineStartPlaysTodaysSegmentOnTheSeasonsBackgroundAndIcons()
    {
        using var kit = Start();
        var model = kit.Project.Resolve<GameModel>();
        var season = kit.Project.Resolve<DailyChallengeModel>().CurrentScrapbook!;
        Assert.Equal(1001, season.Id);
        Assert.Equal((GameType.DailyChallenge, GameTypeFlow.DcCurrentScrapbook, 0), (model.TypeHelper!.GameType, model.TypeFlowHelper!.GameTypeFlow, model.LevelNumber));
        Assert.Single(season.ProgressStateData.AttemptDates);
        Assert.NotNull(model.TypeHelper.GameBackgroundSpriteProvider.GetGameBackgroundSprite(0));
        var icon = model.TypeHelper.TileIconProvider!.GetIcon(0);
        Assert.NotNull(icon);
        Assert.Same(DailyChallengeGameType.CachedTileIcons("dc_icons_winter_village")!.IconTextures[0].Texture, icon.Texture);
        Assert.Equal("Puzzle 1", ((GameScreen)kit.TopScreen!).Title!.Text);
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void TheWayBackFromTheGameOpensTheScrapbookOfTheSeasonOverTheMap()
    {
        using var kit = Start();
        var season = kit.Project.Resolve<DailyChallengeModel>().DisplayedScrapbook!;
        kit.SceneContainer!.Resolve<INavigationHelper>().ShowDailyChallengesScreen(season.Id).Forget("the way back");
        kit.Host.RunUntil(() => kit.ActiveScene == TileGameScenes.MetaScene && !kit.Loader.IsDuringTransition && kit.TopScreen is ScrapbookScreen,
            TimeSpan.FromSeconds(20), "the scrapbook after the game");
        Assert.Equal(season.Id, ((ScrapbookScreen)kit.TopScreen!).Intent!.ScrapbookId);
        Assert.Empty(kit.Host.Log.Errors);
    }
}
