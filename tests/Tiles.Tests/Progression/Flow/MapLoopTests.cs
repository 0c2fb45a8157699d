using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Tiles.ProgressionMap;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Progression.Flow;

/// <summary>
/// The whole loop headless, from a fresh install: the map, a level played by the solver through the pointer, the
/// result, back to the map, whose unlock run fills the road, gives the level's rewards and shows the next level.
/// </summary>
[Collection("Global")]
public class MapLoopTests
{
    /// <summary>Plays the current level to its end with the solver's taps, through the pointer on the tiles' screen positions.</summary>
    internal static GameStates PlayLevelOut(GameStartKit kit)
    {
        var model = kit.Project.Resolve<GameModel>();
        var presenter = kit.SceneContainer!.Resolve<TileGamePresenter>();
        var main = kit.SceneContainer.Resolve<MainGame>();
        var tiles = kit.Project.Resolve<Blocks>().TileInputBlocks.AllTilesBlock;
        var taps = 0;
        while (true)
        {
            // The tutorials of a level (its type's introduction, a power-up's unlock) are played through first.
            if (BoardView.TutorialDriver.Step(kit)) continue;
            kit.Host.RunUntil(() => !kit.DismissOverlays() && Idle(presenter) && !main.TileLayerController.IsPlaying && (!tiles.IsBlocked || model.Game!.IsFinished),
                TimeSpan.FromSeconds(20), "the board to settle");
            var game = model.Game!;
            if (game.IsFinished)
            {
                kit.Host.RunUntil(() => game.State != GameStates.Incomplete || kit.ActiveScene != TileGameScenes.GameScene, TimeSpan.FromSeconds(10), "the game's result");
                return game.State;
            }
            var tile = LevelGenerator.Solver.Choose(game.Board, game.Hand.Tiles, game.LevelType == LevelType.Match4);
            if (tile is null || taps > 400)
                throw new InvalidOperationException($"The play stopped after {taps} taps: {game.Board.Count()} on the board, {game.Hand.Tiles.Count} in the hand, state {game.State}, tile {tile?.Position}.");
            var p = Camera.Main!.WorldToScreenPoint(presenter.TileViews[tile.Position].Transform.Position);
            kit.Host.TapAt(new Vector2(p.X, p.Y));
            taps++;
        }
    }

    private static bool Idle(TileGamePresenter presenter) =>
        presenter.TransitioningTileViews.Count == 0 && presenter.RearrangingTileViews.Count == 0 && presenter.QueuedMatchSets == 0;

    /// <summary>From the end of a game back to the idle map: Home on the result screen, Collect on every rewards screen.</summary>
    internal static void ReturnToMap(GameStartKit kit)
    {
        kit.Host.RunUntil(() =>
        {
            if (kit.DismissOverlays() || kit.ActiveScene == TileGameScenes.EmptyScene) return false;
            switch (kit.TopScreen)
            {
                case ResultScreen result:
                    TapWhenReady(kit, result, "HomeButton");
                    return false;
                case RewardsScreen rewards:
                    TapWhenReady(kit, rewards, "CollectButton");
                    return false;
            }
            return kit.ActiveScene == TileGameScenes.MetaScene && kit.TopScreen is global::Tiles.HomeScreen && kit.MapIdle && !kit.Loader.IsDuringTransition
                && !kit.Tree.Transitions!.IsShowing;
        }, TimeSpan.FromSeconds(60), "the idle map");
    }

    private static void TapWhenReady(GameStartKit kit, UIScreenWithoutIntent screen, string button)
    {
        var found = screen.GameObject.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.GameObject.Name == button);
        if (found is { Interactable: true } && found.GameObject.ActiveInHierarchy && screen.Navigation is NavigationScreen { InputEnabled: true }) kit.Host.Tap(found.GameObject);
    }

    [Fact]
    public void A_fresh_install_plays_through_chapter_one_winning_every_level_and_taking_every_reward_once()
    {
        using var kit = new GameStartKit();
        kit.StartToHome(TimeSpan.FromSeconds(20));
        var records = kit.Project.Resolve<IRecords>();
        var chapters = kit.Project.Resolve<ITileGameChapterLevelManager>();
        var inventory = kit.Project.Resolve<Inventory>();
        var rewardsModel = kit.Project.Resolve<RewardsModel>();
        var blocks = kit.Project.Resolve<Blocks>();
        var set = chapters.ChaptersConfig!;
        var last = set.Chapters![0]!.LevelsCount;

        // What chapter 1 gives: each level's rewards and, at its end, the chapter's.
        var expected = new Dictionary<string, int>();
        void Expect(Harborlin.Rewards.Reward? reward)
        {
            foreach (var item in RewardProcessor.GetRewardResult(reward)?.Items ?? []) expected[item.Id!] = expected.GetValueOrDefault(item.Id!) + item.Count;
        }
        for (var level = 1; level <= last; level++)
            foreach (var reward in chapters.GetLevelConfig(level)?.Rewards ?? []) Expect(reward);
        if (set.Chapters[0]!.HasRewards) foreach (var reward in set.Chapters[0]!.Rewards ?? []) Expect(reward);
        Assert.NotEmpty(expected);
        // Each power-up unlocked on the way brings its free stock and one more, and its tutorial uses one.
        foreach (var id in PowerUpConstants.PowerUps)
        {
            if (TileGameConfig.PowerUpUnlockers.GetUnlocker(id) is { } unlock && unlock.Level <= last)
                expected[id] = expected.GetValueOrDefault(id) + unlock.FreePowerUpCount;
        }

        var before = expected.Keys.ToDictionary(id => id, inventory.GetItemCount);

        var chestLevels = new List<int>();
        for (var round = 1; round <= last; round++)
        {
            Assert.Equal($"Play level {round}", ((global::Tiles.HomeScreen)kit.TopScreen!).NavigationButtons.PlayButtonText);
            kit.PlayFromHome();
            Assert.Equal(round, kit.Project.Resolve<GameModel>().Data!.LevelNumber);
            Assert.Equal(GameStates.Victory, PlayLevelOut(kit));
            if (rewardsModel.PendingRewards.Count > 0) chestLevels.Add(round);
            ReturnToMap(kit);

            var presenter = kit.SceneContainer!.Resolve<MapPresenter>();
            Assert.Equal(round, records.MaxLevelNumberWon);
            Assert.Equal(round + 1, records.LastLevelUnlockShown);
            Assert.Equal(LevelNodeStates.Current, presenter.GetLevelNodeModel(round + 1)!.State);
            Assert.Equal(LevelNodeStates.Default, presenter.GetLevelNodeModel(round)!.State);
            Assert.Equal(1f, presenter.GetLevelNodeModel(round + 1)!.LineProgress01);
            Assert.Empty(rewardsModel.PendingRewards);
        }

        // Every reward arrived exactly once; no gate is left held.
        Assert.NotEmpty(chestLevels);
        foreach (var (id, count) in expected) Assert.Equal(before[id] + count, inventory.GetItemCount(id));
        Assert.Equal(last + 1, records.LastLevelChapterCompleteShown);
        Assert.Empty(blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Reasons);
        Assert.False(blocks.MapCameraBlock.IsBlocked);
        Assert.False(kit.SceneContainer!.Resolve<MapLevelUnlockers>().IsBlockingPlaying);
        var map = kit.SceneContainer.Resolve<MapPresenter>().Map;
        Assert.False(map.LockedChapter.IsBlockingPlayer);
        Assert.False(map.CameraController.IsBlocked);
        // The journal is on (the built-in remote defaults): the chapter's photo went to the journal button, not the node.
        Assert.False(map.Nodes.GetLevelNodeModel(last)!.HasPhoto);
        Assert.Equal(0f, map.DesaturationOf(map.Model.GetTheme(last + 1)!));
        Assert.Empty(kit.Host.Log.Errors);
    }
}
