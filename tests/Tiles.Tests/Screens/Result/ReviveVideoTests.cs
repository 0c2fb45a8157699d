/*
 * Plays a game until the hand is full, opens the simulated rewarded video from the result screen
 * and checks what each way of watching it leaves behind. One theory runs the whole path for four
 * viewers: FillTheHand loses the game on purpose, a switch acts out the viewer's finger, and the
 * last part expects either a revived game or an unchanged result screen. Won supplies the stored
 * progress, which goes in when the kit is built. The tile counts are taken before the video,
 * because the end is judged by its difference from them.
 */
using System.Numerics;
using Harborlin.Ads.Simulated;
using Harborlin.UI;
using Platform.Rendering;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>
/// The revive of a full hand in the started game, with the simulated network's rewarded video: watched to its end it
/// takes three tiles back out of the hand and play goes on; skipped, it revives nothing, also when the finger went down
/// on "Skip ×" just before the reward and came up just after.
/// </summary>
[Collection("Global")]
public class ReviveVideoTests
{
    /// <summary>
    /// Sets the length of the simulated video and, with a second added, the time limits of the
    /// waits for its end, so changing it keeps both in step.
    /// </summary>
    private const float VideoSeconds = 4f;

    public enum Viewer
    {
        WatchesToTheEnd,
        SkipsEarly,
        /// <summary>
        /// The press starts with under 0.1 s left and is held for 0.4 s, so the video's time runs
        /// out under the finger; lifting on the button still counts as a skip.
        /// </summary>
        PressesSkipJustBeforeTheRewardAndLiftsAfter,
        /// <summary>
        /// Same press, but the finger leaves the button before it lifts, so the skip is dropped and
        /// the reward is earned after all.
        /// </summary>
        PressesSkipJustBeforeTheRewardAndSlidesOffIt,
    }

    /// <summary>
    /// Builds the stored integers of a player who has won that many levels. The two "shown" keys
    /// are one ahead of the others: Won(20) stores 21 under them and 20 under the remaining three.
    /// </summary>
    internal static Dictionary<string, int> Won(int won) => new()
    {
        [Records.KeyLastLevelWon] = won,
        [Records.KeyLastLevelUnlockShown] = won + 1,
        [Records.KeyMaxLevelNumberRewarded] = won,
        [Records.KeyLastLevelChapterCompleteShown] = won + 1,
        [RewardsModel.KeyMaxLevelNumberRewarded] = won,
    };

    [Theory]
    [InlineData(Viewer.WatchesToTheEnd)]
    [InlineData(Viewer.SkipsEarly)]
    [InlineData(Viewer.PressesSkipJustBeforeTheRewardAndLiftsAfter)]
    [InlineData(Viewer.PressesSkipJustBeforeTheRewardAndSlidesOffIt)]
    public void Only_a_video_watched_to_its_end_revives_and_a_revive_gives_three_tiles_back_to_the_board(Viewer viewer)
    {
        // A fill rate of 1 and a failure rate of 0 take chance out of the ad, and the short delays
        // keep the waits below within their limits.
        var ads = new SimulatedAdNetworkSettings
        {
            FillRate = 1f, FailureRate = 0f, LoadDelaySeconds = 0.1f, InitDelaySeconds = 0.1f, InterstitialCloseDelaySeconds = 0.1f, RewardedDurationSeconds = VideoSeconds,
        };
        using var kit = new GameStartKit(storedInts: Won(20), ads: ads);
        kit.StartToHome(TimeSpan.FromSeconds(20));
        kit.PlayFromHome();
        var game = FillTheHand(kit);
        Assert.Equal(GameStates.LossRevivable, game.State);
        var full = game.Hand.Tiles.Count;
        var onBoard = game.Board.Count();

        // The button alone is not enough: the tap needs a screen that takes input and a video
        // already cached, so the wait covers them together.
        kit.Host.RunUntil(() => kit.TopScreen is ResultScreen { ButtonRevive: { Interactable: true } button } screen && button.GameObject.ActiveInHierarchy
            && screen.Navigation is NavigationScreen { InputEnabled: true } && TileGameAdManager.Instance!.HasCachedRewardedVideo, TimeSpan.FromSeconds(20), "the revive offered");
        var result = (ResultScreen)kit.TopScreen!;
        kit.Host.Tap(result.ButtonRevive!.GameObject);
        kit.Host.RunUntil(() => SimulatedAdScreen.Current is { IsOnScreen: true }, TimeSpan.FromSeconds(5), "the video");
        // Kept in a local because the reward and the end are read from this very showing later on.
        var show = SimulatedAdScreen.Current!;
        kit.Host.Frames(2);
        // The point is measured while the label still reads "Skip ×"; once the reward is earned
        // the tests look for "Close ×" instead.
        var skip = kit.Host.ScreenCenterOf(kit.Host.ByText("Skip ×"));
        switch (viewer)
        {
            case Viewer.WatchesToTheEnd:
                kit.Host.RunUntil(() => show.RewardEarned, TimeSpan.FromSeconds(VideoSeconds + 1), "the reward");
                kit.Host.Frames(2);
                kit.Host.Tap(kit.Host.ByText("Close ×"));
                break;
            case Viewer.SkipsEarly:
                kit.Host.Advance(TimeSpan.FromSeconds(1));
                kit.Host.TapAt(skip);
                break;
            default:
                kit.Host.RunUntil(() => show.RemainingSeconds < 0.1f, TimeSpan.FromSeconds(VideoSeconds + 1), "the last moment of the video");
                kit.Host.PointerDown(skip);
                kit.Host.Advance(TimeSpan.FromSeconds(0.4));
                // Although 0.4 s have passed with less than 0.1 s remaining, the held press keeps
                // the reward back until the finger's release decides.
                Assert.False(show.RewardEarned);
                // Lifted off the button, the press skips nothing: the video has ended, its reward comes.
                var liftAt = viewer == Viewer.PressesSkipJustBeforeTheRewardAndSlidesOffIt ? skip - new Vector2(400f, 400f) : skip;
                kit.Host.PointerMove(liftAt, frames: 3);
                kit.Host.PointerUp(liftAt);
                if (viewer == Viewer.PressesSkipJustBeforeTheRewardAndSlidesOffIt)
                {
                    kit.Host.RunUntil(() => show.RewardEarned, TimeSpan.FromSeconds(1), "the reward after the slide");
                    kit.Host.Frames(2);
                    kit.Host.Tap(kit.Host.ByText("Close ×"));
                }

                break;
        }

        kit.Host.RunUntil(() => show.IsOver, TimeSpan.FromSeconds(5), "the video's end");
        // Needed by both outcomes: one waits for the reviver to finish, the other checks that it
        // never got going.
        var reviver = kit.SceneContainer!.Resolve<Reviver>();
        if (viewer is Viewer.WatchesToTheEnd or Viewer.PressesSkipJustBeforeTheRewardAndSlidesOffIt)
        {
            var presenter = kit.SceneContainer.Resolve<TileGamePresenter>();
            try
            {
                // The state alone may change while tiles are still moving, so the wait also asks
                // for input, an idle reviver, no tiles in transit and the game screen on top.
                kit.Host.RunUntil(() => game.State == GameStates.Revived && game.IsInputEnabled && !reviver.IsReviving && presenter.TransitioningTileViews.Count == 0 && kit.TopScreen is GameScreen,
                    TimeSpan.FromSeconds(15), "the revived game");
            }
            catch (TestHostTimeoutException e)
            {
                // Five conditions share one wait, so the rethrown timeout adds their values to
                // show which of them held it up.
                throw new TestHostTimeoutException(e.Message + $" state {game.State}, reviving {reviver.IsReviving}, moving {presenter.TransitioningTileViews.Count}, top {kit.TopScreen}, hand {game.Hand.Tiles.Count}");
            }
            // The tiles are conserved: what leaves the hand returns to the board, and the views in
            // the hand must agree with the model.
            Assert.Equal(full - Reviver.UndoSteps, game.Hand.Tiles.Count);
            Assert.Equal(game.Hand.Tiles.Count, presenter.TileViewsInHand.Count);
            Assert.Equal(onBoard + Reviver.UndoSteps, game.Board.Count());
        }
        else
        {
            // Something that must not happen cannot be waited for, so 60 frames give a wrong
            // revive the time to show itself.
            kit.Host.Frames(60);
            Assert.Same(result, kit.TopScreen);
            Assert.True(result.Navigation is NavigationScreen { InputEnabled: true });
            Assert.False(reviver.IsReviving);
            Assert.Equal(GameStates.LossRevivable, game.State);
            Assert.Equal(full, game.Hand.Tiles.Count);
        }

        Assert.Empty(kit.Host.Log.Errors);
    }

    /// <summary>Taps free tiles so that no three alike meet in the hand, until the hand is full and the game lost.</summary>
    internal static IGame FillTheHand(GameStartKit kit)
    {
        // The model and the input blocks come from the project container, the presenter and the
        // main game from the scene's, so a game scene must be loaded before this is called.
        var model = kit.Project.Resolve<GameModel>();
        var presenter = kit.SceneContainer!.Resolve<TileGamePresenter>();
        var main = kit.SceneContainer.Resolve<MainGame>();
        var tiles = kit.Project.Resolve<Blocks>().TileInputBlocks.AllTilesBlock;
        for (var taps = 0; ; taps++)
        {
            // A tutorial step takes the place of a free choice of tile; continue still raises the
            // counter, so such steps count towards the limit of 200.
            if (BoardView.TutorialDriver.Step(kit)) continue;
            // Choosing during a move or a match would read a hand about to change. A finished game
            // is let through even with the tiles blocked, or the wait would time out on the loss.
            kit.Host.RunUntil(() => !kit.DismissOverlays() && presenter.TransitioningTileViews.Count == 0 && presenter.RearrangingTileViews.Count == 0
                && presenter.QueuedMatchSets == 0 && !main.TileLayerController.IsPlaying && (!tiles.IsBlocked || model.Game!.IsFinished), TimeSpan.FromSeconds(20), "the board to settle");
            var game = model.Game!;
            if (game.IsFinished)
            {
                // The game can be finished while its state is still Incomplete; waiting here lets
                // callers read the final state at once.
                kit.Host.RunUntil(() => game.State != GameStates.Incomplete, TimeSpan.FromSeconds(10), "the loss");
                return game;
            }

            var held = game.Hand.Tiles.GroupBy(t => t.TileIcon).ToDictionary(g => g.Key, g => g.Count());
            // Where every free tile would complete three alike, one match clears the way to the layers below.
            var tile = game.Board.Where(t => !t.HasTilesAbove && t.IsSelectable && !t.IsInteractionBlocked)
                .OrderBy(t => held.GetValueOrDefault(t.TileIcon) >= 2 ? 1 : 0).ThenByDescending(t => held.GetValueOrDefault(t.TileIcon)).FirstOrDefault();
            // Also ends the otherwise endless loop; the message lists the free tiles, marking
            // those not selectable with "s" and blocked ones with "b".
            Assert.True(tile is not null && taps < 200, $"no tile keeps the hand free of a match after {taps} taps: hand {string.Join(",", game.Hand.Tiles.Select(t => t.TileIcon))}, free "
                + string.Join(",", game.Board.Where(t => !t.HasTilesAbove).Select(t => $"{t.TileIcon}{(t.IsSelectable ? "" : "s")}{(t.IsInteractionBlocked ? "b" : "")}")) + $", level {model.LevelNumber} {game.LevelType}");
            var p = Camera.Main!.WorldToScreenPoint(presenter.TileViews[tile!.Position].Transform.Position);
            kit.Host.TapAt(new Vector2(p.X, p.Y));
        }
    }
}
