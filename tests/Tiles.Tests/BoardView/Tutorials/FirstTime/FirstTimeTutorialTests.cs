using System.Numerics;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Storage;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The first-time tutorial on the first level of a fresh start, played through the pointer, and its clean-up when a step fails.</summary>
[Collection("Global")]
public class FirstTimeTutorialTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // A fresh start with the tutorial due opens level 1 as the tutorial, without the map.
            Kit = new GameStartKit(tutorialShown: false);
        }

        public GameStartKit Kit { get; }

        public Tutorial2 Tutorial => Kit.SceneContainer!.Resolve<Tutorial2>();

        public IGame Game => Kit.SceneContainer!.Resolve<IGameModel>().Game!;

        public TileGamePresenter Presenter => Kit.SceneContainer!.Resolve<TileGamePresenter>();

        public Blocks Blocks => Kit.Project.Resolve<Blocks>();

        /// <summary>Runs the first start until the pointer shows the tutorial's first tile.</summary>
        public void StartTutorial() => RunUntilTutorialScreen(() => Tutorial.Pointer is { IsVisible: true });

        public void RunUntilTutorialScreen(Func<bool>? also = null) =>
            Kit.Host.RunUntil(() => !Kit.DismissOverlays() && Kit.ActiveScene == TileGameScenes.GameScene && Kit.TopScreen is MainTutorialScreen
                && (also?.Invoke() ?? true), TimeSpan.FromSeconds(30), "the tutorial screen");

        public void Tap(Tile tile)
        {
            var view = Presenter.TileViews[tile.Position];
            var s = Camera.Main!.WorldToScreenPoint(view.Transform.Position);
            Kit.Host.TapAt(new Vector2(s.X, s.Y));
        }

        public bool AnyReason(string reason) =>
            Game.Board.Concat(Game.Hand.Tiles).Any(t => t.BlockReasons.Contains(reason))
            || Blocks.PowerUpBlocks.All.Any(b => b.Reasons.Contains(reason))
            || Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!.Reasons.Contains(reason);

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// Over a low tile the hand hanging below it would lie over the hint card; it reaches down from above instead, and
    /// the card keeps its place above the hand bar (sent under the top bar, it covered the board's top row at 540x960).
    /// </summary>
    [Fact]
    public void ThePointersHandNeverLiesOverTheHintCardNorTheCardOverATileEvenOverTheLowestTileAtEveryWindowShape()
    {
        using var rig = new Rig();
        rig.StartTutorial();
        var host = rig.Kit.Host;
        var text = ((Platform.Scene.Component)rig.Kit.TopScreen!).GameObject.GetComponentsInChildren<Platform.UI.Label>(false).First(l => l.GameObject.Name == "Hint");
        var card = (Platform.UI.RectTransform)text.Transform.Parent!.Parent!;
        var pointer = rig.Tutorial.Pointer!;
        foreach (var (w, h) in new[] { (540, 960), (400, 1000), (360, 640), (1200, 800), (1080, 2400) })
        {
            host.Resize(w, h);
            host.Frames(3);
            var camera = Camera.Main!;
            float ScreenY(Tile t) => camera.WorldToScreenPoint(rig.Presenter.TileViews[t.Position].Transform.Position).Y;
            // The tile the tutorial points at, then the board's lowest tile: the hand hangs below the tile it points at.
            foreach (var tile in new[] { rig.Tutorial.BoardInfo!.TilesToBeHighlighted[0], rig.Game.Board.OrderBy(ScreenY).First() })
            {
                pointer.MoveToTile(tile);
                host.Frames(3);
                var hand = pointer.Holder!.WorldRect;
                var r = card.WorldRect;
                var apart = hand.XMax <= r.X || hand.X >= r.XMax || hand.YMax <= r.Y || hand.Y >= r.YMax;
                Assert.True(apart, $"the pointer's hand {hand} lies over the hint card {r} at {w}x{h}");
                Assert.True(r.YMax <= h + 0.5f && r.Y >= -0.5f, $"the hint card {r} leaves the {w}x{h} window");
                Assert.True(hand.Y >= -0.5f && hand.YMax <= h + 0.5f, $"the pointer's hand {hand} leaves the {w}x{h} window");
                // Screen points count upwards from the window's foot, as the card's rectangle does.
                var rows = rig.Game.Board.Select(t => MathF.Round(ScreenY(t))).Distinct().Order().ToArray();
                var half = (rows[1] - rows[0]) / 2f;
                foreach (var t in rig.Game.Board)
                {
                    var s = camera.WorldToScreenPoint(rig.Presenter.TileViews[t.Position].Transform.Position);
                    Assert.False(r.Overlaps(new Platform.Rect(s.X - half, s.Y - half, 2f * half, 2f * half)),
                        $"the hint card {r} covers the board's tile at {s} at {w}x{h}");
                }
            }
            // At the phone's shape the hand below the lowest tile reaches the card's place.
            if ((w, h) == (540, 960)) Assert.True(pointer.IsFromAbove, "over the lowest tile at 540x960 the hand still hangs below it");
        }
    }

    /// <summary>
    /// The three hand tiles are added to the board (in its first column) only to go to the hand at once: the board that
    /// stays is centred across without them (with them it sat a tile and a half to the right), and no tile of it lies
    /// under the hint card.
    /// </summary>
    [Fact]
    public void TheTutorialsBoardIsCentredAcrossWithoutTheTilesThatStartInTheHandAndClearOfTheHintCard()
    {
        using var rig = new Rig();
        rig.StartTutorial();
        var camera = Camera.Main!;
        var xs = rig.Game.Board.Select(t => camera.WorldToScreenPoint(rig.Presenter.TileViews[t.Position].Transform.Position).X).ToArray();
        var width = Screen.Width;
        Assert.InRange((xs.Min() + xs.Max()) / 2, width / 2f - 10f, width / 2f + 10f);
        Assert.DoesNotContain(rig.Tutorial.BoardInfo!.TilesToBePlacedInHand, t => t.IsOnBoard);

        var text = ((Platform.Scene.Component)rig.Kit.TopScreen!).GameObject.GetComponentsInChildren<Platform.UI.Label>(false).First(l => l.GameObject.Name == "Hint");
        var card = ((Platform.UI.RectTransform)text.Transform.Parent!.Parent!).WorldRect;
        // Screen points count upwards from the window's foot, as the card's rectangle does.
        var rows = rig.Game.Board.Select(t => camera.WorldToScreenPoint(rig.Presenter.TileViews[t.Position].Transform.Position).Y)
            .Select(y => MathF.Round(y)).Distinct().Order().ToArray();
        var foot = rows[0] - (rows[1] - rows[0]) / 2;
        Assert.True(foot >= card.YMax, $"the lowest row's foot ({foot}) is under the hint card ({card})");
    }

    [Fact]
    public void TheHintCardStandsBetweenTheBoardAndTheHandBarAtEveryWindowShape()
    {
        using var rig = new Rig();
        rig.StartTutorial();
        var host = rig.Kit.Host;
        var text = ((Platform.Scene.Component)rig.Kit.TopScreen!).GameObject.GetComponentsInChildren<Platform.UI.Label>(false).First(l => l.GameObject.Name == "Hint");
        var card = (Platform.UI.RectTransform)text.Transform.Parent!.Parent!;
        var hand = rig.Kit.SceneContainer!.Resolve<MainGame>().HandView!;
        foreach (var (w, h) in new[] { (540, 960), (450, 975), (400, 1000), (360, 640), (900, 900), (1200, 800), (1080, 2400) })
        {
            host.Resize(w, h);
            host.Frames(3);
            var camera = Camera.Main!;
            var r = card.WorldRect;
            var handTop = camera.WorldToScreenPoint(hand.Transform.Position + new Vector3(0f, 95f, 0f)).Y;
            Assert.True(r.Y > handTop, $"the hint card ({r}) reaches into the hand bar (top {handTop}) at {w}x{h}");
            Assert.True(r.X >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"the hint card {r} leaves the {w}x{h} window");
            foreach (var tile in rig.Tutorial.BoardInfo!.TilesToBeHighlighted)
            {
                var s = camera.WorldToScreenPoint(rig.Presenter.TileViews[tile.Position].Transform.Position);
                Assert.False(r.Contains(new Vector2(s.X, s.Y)), $"the hint card covers a tile to tap at {w}x{h}");
            }
        }
    }

    [Fact]
    public void TheFirstLevelTeachesThreeTapsToAMatchAndOnlyThePointedTileAnswers()
    {
        using var rig = new Rig();
        rig.StartTutorial();
        var info = rig.Tutorial.BoardInfo!;
        Assert.NotNull(info);
        Assert.Equal(info.TilesToBePlacedInHand, rig.Game.Hand.Tiles.Take(3));
        var first = info.TilesToBeHighlighted[0];
        Assert.False(first.IsDarkened);
        Assert.All(rig.Game.Board.Where(t => t != first), t => Assert.True(t.IsDarkened));
        Assert.True(rig.AnyReason(Tutorial2.blockReason));

        // Another free tile does not answer.
        var other = rig.Game.Board.First(t => t.IsSelectable && !info.TilesToBeHighlighted.Contains(t));
        rig.Tap(other);
        rig.Kit.Host.Frames(5);
        Assert.Equal(3, rig.Game.Hand.Tiles.Count);

        foreach (var tile in info.TilesToBeHighlighted)
        {
            rig.Kit.Host.RunUntil(() => rig.Tutorial.Pointer is { IsVisible: true } && !tile.IsDarkened, TimeSpan.FromSeconds(5), "the pointer on " + tile);
            rig.Tap(tile);
            Assert.NotEqual(TileStates.OnBoard, tile.State);
        }

        rig.Kit.Host.RunUntil(() => !rig.Tutorial.IsRunning && rig.Kit.TopScreen is not MainTutorialScreen, TimeSpan.FromSeconds(10), "the tutorial's end");
        rig.Kit.Host.Frames(60);
        Assert.Equal(3, rig.Game.Hand.Tiles.Count); // A, B, B: the three Cs matched
        Assert.False(rig.AnyReason(Tutorial2.blockReason));
        Assert.DoesNotContain(rig.Game.Board, t => t.IsDarkened);
        Assert.False(rig.Kit.SceneContainer!.Resolve<IGameModel>().IsTutorialActive);
        Assert.Equal(1, PlayerPrefs.GetInt(TutorialHelper.KeyWasTutorialShown));
        Assert.Equal(0, PlayerPrefs.GetInt(TutorialHelper.KeyWasPlayingTutorial, 1));
        Assert.Null(rig.Tutorial.Pointer);
        Assert.DoesNotContain(AfterDealFlow.BlockReason, rig.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!.Reasons);

        // Any free tile answers again.
        var free = rig.Game.Board.First(t => t.IsSelectable);
        rig.Tap(free);
        Assert.Equal(TileStates.InHand, free.State);
    }

    [Fact]
    public void AFailingStepGivesEveryGateBackAndEndsTheTutorial()
    {
        using var rig = new Rig();
        rig.StartTutorial();
        rig.Tutorial.BeforeTapStep = step =>
        {
            if (step == 2) throw new InvalidOperationException("injected failure");
        };
        var first = rig.Tutorial.BoardInfo!.TilesToBeHighlighted[0];
        rig.Tap(first);
        rig.Kit.Host.RunUntil(() => !rig.Tutorial.IsRunning && rig.Kit.TopScreen is not MainTutorialScreen, TimeSpan.FromSeconds(10), "the clean-up");
        Assert.False(rig.AnyReason(Tutorial2.blockReason));
        Assert.DoesNotContain(rig.Game.Board, t => t.IsDarkened);
        Assert.False(rig.Kit.SceneContainer!.Resolve<IGameModel>().IsTutorialActive);
        Assert.Contains(rig.Kit.Host.Log.Entries, e => e.Exception?.Message == "injected failure");
        var free = rig.Game.Board.First(t => t.IsSelectable);
        rig.Tap(free);
        Assert.Equal(TileStates.InHand, free.State);
    }

    [Fact]
    public void WithoutThePointerTheTutorialStillRunsToItsEnd()
    {
        using var rig = new Rig();
        Addressables.Registry.Register(TutorialPointer.Address, () => null);
        try
        {
            rig.RunUntilTutorialScreen();
            Assert.Null(rig.Tutorial.Pointer);
            foreach (var tile in rig.Tutorial.BoardInfo!.TilesToBeHighlighted)
            {
                rig.Kit.Host.RunUntil(() => !tile.IsDarkened && !tile.IsInteractionBlocked, TimeSpan.FromSeconds(5), "the turn of " + tile);
                rig.Tap(tile);
            }

            rig.Kit.Host.RunUntil(() => !rig.Tutorial.IsRunning, TimeSpan.FromSeconds(10), "the tutorial's end");
            Assert.Equal(1, PlayerPrefs.GetInt(TutorialHelper.KeyWasTutorialShown));
        }
        finally
        {
            TutorialsInstaller.RegisterAddresses(Addressables.Registry);
        }
    }
}
