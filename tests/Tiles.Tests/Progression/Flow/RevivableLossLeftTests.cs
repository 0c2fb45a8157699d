using Harborlin.UI;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.App;
using Tiles.Tests.Screens;
using Xunit;

namespace Tiles.Tests.Progression.Flow;

/// <summary>
/// A loss the player could revive and leaves instead, by Home or by Replay, counts once in the player's results, so
/// the win rate the difficulty adjustment reads falls with every such loss.
/// </summary>
[Collection("Global")]
public class RevivableLossLeftTests
{
    [Theory]
    [InlineData("HomeButton")]
    [InlineData("ReplaySmallButton")]
    public void A_revivable_loss_left_without_a_revive_is_recorded_once(string button)
    {
        using var kit = new GameStartKit(storedInts: ReviveVideoTests.Won(20));
        kit.StartToHome(TimeSpan.FromSeconds(20));
        var records = kit.Project.Resolve<IRecords>();
        var model = kit.Project.Resolve<GameModel>();
        for (var loss = 1; loss <= 2; loss++)
        {
            if (kit.ActiveScene != TileGameScenes.GameScene) kit.PlayFromHome();
            // The first loss fills the hand tap by tap; the second is forced, as the debug cheat loses a game.
            IGame game;
            if (loss == 1) game = ReviveVideoTests.FillTheHand(kit);
            else
            {
                game = model.Game!;
                game.ForceLoseGame();
            }

            Assert.Equal(GameStates.LossRevivable, game.State);
            // The offer has settled when its button stands still: it slides in with the screen.
            ResultScreen? result = null;
            System.Numerics.Vector2? last = null;
            kit.Host.RunUntil(() =>
            {
                if (kit.DismissOverlays() || (result = kit.TopScreen as ResultScreen) is not { Navigation: NavigationScreen { InputEnabled: true }, AfterMatchFlow.IsCompleted: true }
                    || Button(result, button) is not { Interactable: true } found)
                    return false;
                var at = kit.Host.ScreenCenterOf(found.GameObject);
                var still = at == last;
                last = at;
                return still;
            }, TimeSpan.FromSeconds(20), "the revive offer");
            kit.Host.Tap(Button(result!, button)!.GameObject);
            if (button == "HomeButton")
                kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.MetaScene && kit.TopScreen is global::Tiles.HomeScreen && kit.MapIdle && !kit.Tree.Transitions!.IsShowing,
                    TimeSpan.FromSeconds(30), "the map");
            else
                kit.Host.RunUntil(() => !kit.DismissOverlays() && model.Game is { State: GameStates.Incomplete } again && again != game && kit.TopScreen is GameScreen && !kit.Tree.Transitions!.IsShowing,
                    TimeSpan.FromSeconds(30), "the replayed level");

            Assert.Equal(loss, records.GameResultsCount);
            Assert.Equal(0f, records.WinRatePercent);
            Assert.Equal(new string(Records.ResultLoss, loss), kit.Host.Preferences.GetString(Records.KeyWinResults));
        }

        Assert.Empty(kit.Host.Log.Errors);
    }

    private static Button? Button(ResultScreen screen, string name) =>
        screen.GameObject.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);
}
