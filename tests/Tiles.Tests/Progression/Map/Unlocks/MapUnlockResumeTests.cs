using Harborlin.UI;
using Platform.Testing;
using Platform.UI;
using Tiles.ProgressionMap;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Progression.Flow;

/// <summary>
/// A game closed or killed in the middle of the map's unlock run, then started again on the same data folder: the
/// run goes on where it stopped, every queued reward arrives exactly once, and the map ends on the next new level
/// with nothing left held.
/// </summary>
[Collection("Global")]
public class MapUnlockResumeTests
{
    public enum StopAt
    {
        /// <summary>The camera glides along the run; nothing has been given yet.</summary>
        Glide,

        /// <summary>The first reward of the run has been collected; the next one's screen is up.</summary>
        SecondRewardScreen,

        /// <summary>The first reward's screen is up, not yet collected.</summary>
        FirstRewardScreen,
    }

    [Theory]
    [InlineData(8, StopAt.Glide, true)]
    [InlineData(8, StopAt.FirstRewardScreen, false)]
    [InlineData(13, StopAt.SecondRewardScreen, true)]
    [InlineData(13, StopAt.SecondRewardScreen, false)]
    [InlineData(10, StopAt.SecondRewardScreen, false)]
    [InlineData(10, StopAt.FirstRewardScreen, true)]
    public void A_run_stopped_on_the_way_resumes_after_a_restart_giving_every_reward_once(int won, StopAt stopAt, bool kill)
    {
        var first = new GameStartKit();
        GameStartKit? second = null;
        try
        {
            first.StartToHome(TimeSpan.FromSeconds(20));
            var records = first.Project.Resolve<IRecords>();
            var rewards = first.Project.Resolve<Rewards>();
            var inventory = first.Project.Resolve<Inventory>();
            // Won without the map in between, as the end of each game records it.
            for (var level = 1; level <= won; level++)
            {
                records.AddRecord(level, true);
                rewards.EnqueueRewards(level, GameTypeFlow.SagaSequential);
            }

            var expected = new Dictionary<string, int>();
            foreach (var entry in rewards.Model.PendingRewards)
                foreach (var item in RewardProcessor.GetRewardResult(entry.Reward)?.Items ?? []) expected[item.Id!] = expected.GetValueOrDefault(item.Id!) + item.Count;
            var levelsWithRewards = rewards.Model.PendingRewards.Select(e => e.Level).Distinct().Count();
            var lastLevelWithRewards = rewards.Model.PendingRewards.Max(e => e.Level);
            Assert.True(levelsWithRewards >= (stopAt == StopAt.SecondRewardScreen ? 2 : 1), "the run needs levels with rewards");
            var before = expected.Keys.ToDictionary(id => id, inventory.GetItemCount);

            var helper = first.SceneContainer!.Resolve<NavigationHelper>();
            first.Host.Start(() => helper.ShowMap("test", -1), "the map after the wins");
            var screens = new HashSet<RewardsScreen>();
            first.Host.RunUntil(() =>
            {
                first.DismissOverlays();
                if (first.TopScreen is RewardsScreen shown) screens.Add(shown);
                switch (stopAt)
                {
                    case StopAt.Glide:
                        return first.Host.Log.Entries.Any(e => e.Message.StartsWith("Gliding over the map", StringComparison.Ordinal));
                    case StopAt.FirstRewardScreen:
                        return screens.Count == 1 && Ready(first.TopScreen as RewardsScreen);
                    default:
                        if (screens.Count == 1) TapCollect(first);
                        // Stopped once the second screen takes input, as a player would see it, so a close gives it
                        // for certain; a close while it is still opening leaves it for the restart instead.
                        return screens.Count == 2 && Ready(first.TopScreen as RewardsScreen);
                }
            }, TimeSpan.FromSeconds(30), "the stop point of the run");
            first.Host.Frames(10);
            Assert.Equal(stopAt == StopAt.Glide ? 1 : won + 1, records.LastLevelUnlockShown);

            second = first.Restart(kill);
            var again = second;
            var resumed = new HashSet<RewardsScreen>();
            again.Host.RunUntil(() =>
            {
                if (again.DismissOverlays()) return false;
                if (again.TopScreen is RewardsScreen shown)
                {
                    resumed.Add(shown);
                    TapCollect(again);
                    return false;
                }

                return again.App.AppStartedTask.IsCompleted && again.TopScreen is global::Tiles.HomeScreen && again.MapIdle && again.Tree.FrontNavigation!.Stack.Count == 0
                    && !again.Tree.Transitions!.IsShowing;
            }, TimeSpan.FromSeconds(60), "the idle map after the restart");

            var resumedRecords = again.Project.Resolve<IRecords>();
            var resumedInventory = again.Project.Resolve<Inventory>();
            var resumedRewards = again.Project.Resolve<Rewards>();
            // The reward collected before the stop is not given again; the rest arrive on the screens after the restart,
            // but for the one on screen at a close: the closing game takes the screen down, which gives its reward.
            // Exactly once comes first: a wrong screen count with the right inventory is a different fault.
            foreach (var (id, count) in expected) Assert.Equal(before[id] + count, resumedInventory.GetItemCount(id));
            Assert.Empty(resumedRewards.Model.PendingRewards);
            var givenBefore = (stopAt == StopAt.SecondRewardScreen ? 1 : 0) + (!kill && stopAt != StopAt.Glide ? 1 : 0);
            Assert.Equal(levelsWithRewards - givenBefore, resumed.Count);
            Assert.Equal(won + 1, resumedRecords.LastLevelUnlockShown);
            Assert.Equal(lastLevelWithRewards, resumedRecords.MaxLevelNumberRewarded);

            var presenter = again.SceneContainer!.Resolve<MapPresenter>();
            Assert.Equal(LevelNodeStates.Current, presenter.GetLevelNodeModel(won + 1)!.State);
            Assert.All(Enumerable.Range(1, won), l => Assert.Equal(LevelNodeStates.Default, presenter.GetLevelNodeModel(l)!.State));
            Assert.Equal(0f, presenter.Map.DesaturationOf(presenter.Model.GetTheme(won + 1)!));
            // The chapter after the current one keeps its cover.
            var nextChapter = again.Project.Resolve<ITileGameChapterLevelManager>().ChaptersConfig!.GetChapter(won + 1)!.LevelNumberFinish + 1;
            Assert.Equal(1f, presenter.Map.DesaturationOf(presenter.Model.GetTheme(nextChapter)!));
            // The chapter's photo was shown; with the journal on (the built-in remote defaults) it went to the journal button.
            if (won == 10) Assert.True(resumedRecords.LastLevelChapterCompleteShown >= 10);
            if (won == 10) Assert.False(presenter.GetLevelNodeModel(10)!.HasPhoto);

            var blocks = again.Project.Resolve<Blocks>();
            Assert.Empty(blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Reasons);
            Assert.False(blocks.MapCameraBlock.IsBlocked);
            Assert.False(again.SceneContainer.Resolve<MapLevelUnlockers>().IsBlockingPlaying);
            Assert.False(presenter.Map.LockedChapter.IsBlockingPlayer);
            Assert.Empty(again.Host.Log.Errors);
        }
        finally
        {
            second?.Dispose();
            first.Dispose();
        }
    }

    private static bool Ready(RewardsScreen? shown) =>
        shown is not null && shown.Navigation is NavigationScreen { InputEnabled: true } && Collect(shown) is { Interactable: true };

    private static Button? Collect(RewardsScreen screen) =>
        screen.GameObject.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.GameObject.Name == "CollectButton" && b.GameObject.ActiveInHierarchy);

    /// <summary>Taps Collect on the top rewards screen once it takes input.</summary>
    private static void TapCollect(GameStartKit kit)
    {
        if (kit.TopScreen is RewardsScreen screen && Ready(screen)) kit.Host.Tap(Collect(screen)!.GameObject);
    }
}
