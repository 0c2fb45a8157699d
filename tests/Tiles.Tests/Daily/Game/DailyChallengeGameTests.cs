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

    /// <summary>
    /// The first season's first picture has three segments and a chest for the whole picture, its second one segment
    /// with a reward of its own: with two segments won on the days before, today's win completes the first picture;
    /// with three, it wins the second picture's segment.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 1, true)]
    public void A_won_segments_reward_flies_from_its_pictures_backpack_on_the_scrapbook(int wonBefore, int picture, bool fromThePhoto)
    {
        using var kit = new GameStartKit(clockUtc: Today);
        var progress = new ScrapbookProgressData { Id = 1001 };
        for (var day = wonBefore; day >= 1; day--) progress.CompletedSegmentDates.Add(new DateTimeOffset(Today).AddDays(-day));
        progress.Save();
        DailyChallengeLaunch.PlayOnStart = true;
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.GameScene && !kit.Loader.IsDuringTransition
            && kit.Project.Resolve<GameModel>().Game is not null && kit.TopScreen is GameScreen, TimeSpan.FromSeconds(20), "the daily-challenge game");
        Assert.Equal(wonBefore, kit.Project.Resolve<GameModel>().LevelNumber);

        // The win goes back by itself; the scrapbook gives the reward on the rewards screen.
        kit.Project.Resolve<GameModel>().Game!.ForceWinGame();
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.MetaScene && kit.TopScreen is RewardsScreen,
            TimeSpan.FromSeconds(30), "the rewards screen over the scrapbook");
        var rewards = (RewardsScreen)kit.TopScreen!;
        var scrapbook = kit.SceneContainer!.Resolve<Harborlin.UI.INavigation>().Stack.OfType<ScrapbookScreen>().Single();
        var backpack = scrapbook.pictureListView.Cells[picture].BackpackReward!;
        var from = rewards.Intent!.AnimationParams!;
        Assert.Equal(fromThePhoto, from.IsFromDcPhoto);
        Assert.Same(kit.SceneContainer.Resolve<Platform.Rendering.Camera>(), from.ReferenceCamera);
        // Where the backpack is on the screen once the pictures have slid in, though the map scene came in the very
        // frame the reward was given.
        var last = backpack.WorldRect.Center;
        var still = 0;
        kit.Host.RunUntil(() =>
        {
            var now = backpack.WorldRect.Center;
            still = now == last ? still + 1 : 0;
            last = now;
            return still >= 3;
        }, TimeSpan.FromSeconds(10), "the pictures at rest");
        Assert.Equal(last.X, from.BackpackStartScreenPosition.X, 1);
        Assert.Equal(last.Y, from.BackpackStartScreenPosition.Y, 1);
        Assert.NotEqual(System.Numerics.Vector2.Zero, from.BackpackStartScreenPosition);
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
