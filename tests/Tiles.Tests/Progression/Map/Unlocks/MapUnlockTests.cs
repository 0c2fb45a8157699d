using Platform;
using Tiles.ProgressionMap;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Progression.Flow;

/// <summary>The map's unlock runs after wins it has not shown yet, and the holds of the map's opening on failure paths.</summary>
[Collection("Global")]
public class MapUnlockTests
{
    private static Dictionary<string, int> WonNotShown(int won, int shown) => new()
    {
        [Records.KeyLastLevelWon] = won,
        [Records.KeyLastLevelUnlockShown] = shown,
        [Records.KeyMaxLevelNumberRewarded] = won,
        [Records.KeyLastLevelChapterCompleteShown] = Math.Min(shown, 10),
    };

    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(4, 1, true)]
    [InlineData(8, 7, false)]
    [InlineData(13, 3, true)]
    [InlineData(10, 5, true)]
    [InlineData(11, 9, false)]
    public void Unshown_wins_unlock_one_at_a_time_up_to_three_and_glide_beyond(int won, int shown, bool fast)
    {
        using var kit = new GameStartKit(storedInts: WonNotShown(won, shown));
        var records = kit.Project.Resolve<IRecords>();
        var seen = new SortedSet<int>();
        kit.Host.RunUntil(() =>
        {
            seen.Add(records.LastLevelUnlockShown);
            return !kit.DismissOverlays() && kit.App.AppStartedTask.IsCompleted && kit.TopScreen is global::Tiles.HomeScreen && kit.MapIdle
                && kit.Tree.FrontNavigation!.Stack.Count == 0;
        }, TimeSpan.FromSeconds(40), "the idle map");

        Assert.Equal(won + 1, records.LastLevelUnlockShown);
        // One at a time the record advances level by level; a glide writes the end of the run at once.
        Assert.Equal(fast ? [shown, won + 1] : Enumerable.Range(shown, won + 2 - shown), seen);
        Assert.Equal(fast, kit.Host.Log.Entries.Any(e => e.Message.StartsWith("Gliding over the map", StringComparison.Ordinal)));
        var presenter = kit.SceneContainer!.Resolve<MapPresenter>();
        Assert.Equal(LevelNodeStates.Current, presenter.GetLevelNodeModel(won + 1)!.State);
        Assert.All(Enumerable.Range(1, won), l => Assert.Equal(LevelNodeStates.Default, presenter.GetLevelNodeModel(l)!.State));
        // A run past the end of chapter 1 shows its photo, then lifts the cover off chapter 2; a glide stops for the
        // photo only when it ends right after the chapter's end, and passes it otherwise.
        var crossed = shown <= 10 && won >= 10 && (!fast || won == 10);
        Assert.Equal(crossed, records.LastLevelChapterCompleteShown > Math.Min(shown, 10));
        // The journal is on (the built-in remote defaults): the photo goes to the journal button and the node keeps none.
        Assert.False(presenter.GetLevelNodeModel(10)!.HasPhoto);
        Assert.Equal(0f, presenter.Map.DesaturationOf(presenter.Model.GetTheme(won + 1)!));
        Assert.False(kit.SceneContainer.Resolve<MapLevelUnlockers>().IsBlockingPlaying);
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void A_failing_step_of_the_map_opening_still_frees_the_buttons_and_the_camera_and_raises_no_map_shown()
    {
        var gift = new FailingGift();
        using var kit = new GameStartKit(c => c.Bind<IDailyGiftFlowState>().FromInstance(gift));
        var blocks = kit.Project.Resolve<Blocks>();
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is global::Tiles.HomeScreen && kit.Host.Log.Entries.Any(e => e.Exception is not null),
            TimeSpan.FromSeconds(20), "the failed opening");
        var helper = kit.SceneContainer!.Resolve<NavigationHelper>();
        var shown = 0;
        helper.MapShown += () => shown++;
        Assert.True(((global::Tiles.HomeScreen)kit.TopScreen!).OpenTask.IsCompleted);
        Assert.DoesNotContain(NavigationHelper.ReasonMapAnimation, blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Reasons);
        Assert.False(blocks.MapCameraBlock.IsBlocked);

        gift.Failing = false;
        var again = kit.Host.Start(() => helper.ShowMap("test", -1));
        kit.Host.RunUntil(() => again.IsCompleted, TimeSpan.FromSeconds(20));
        Assert.Equal(1, shown);
    }

    [Fact]
    public void A_failing_unlock_run_ends_with_its_failure_and_leaves_playing_free()
    {
        using var kit = new GameStartKit(storedInts: WonNotShown(2, 1));
        kit.StartToHome(TimeSpan.FromSeconds(20));
        var scene = kit.SceneContainer!;
        var unlockers = new MapLevelUnlockers(scene.Resolve<MapPresenter>(), kit.Project.Resolve<IRecords>(), [new FailingUnlocker()], kit.Project.Resolve<ITileGameConfig>(),
            kit.Project.Resolve<Rewards>(), scene.Resolve<ChapterCompletedFlow>());
        kit.Project.Resolve<Records>().LastLevelUnlockShown = 1;
        var run = kit.Host.Start(unlockers.ShowUnlockedLevelsAndRewards);
        Assert.True(unlockers.IsBlockingPlaying);
        kit.Host.RunUntil(() => run.IsCompleted, TimeSpan.FromSeconds(5));
        Assert.True(run.IsFaulted);
        Assert.False(unlockers.IsBlockingPlaying);
    }

    private sealed class FailingGift : IDailyGiftFlowState
    {
        public bool Failing { get; set; } = true;

        public bool IsFlowInProgress => Failing;

        // Still waiting for its moment: the map waits for it, a scene switch does not.
        public bool IsShowingScreen => false;

        public Task FlowFinishedTask => Task.FromException(new InvalidOperationException("the gift failed"));
    }

    private sealed class FailingUnlocker : IMapLevelUnlocker
    {
        public MapLevelUnlockType Type => MapLevelUnlockType.OneAtATime;

        public Task UnlockLevels(int startLevel, int finishLevel) => Task.FromException(new InvalidOperationException("the run failed"));
    }
}
