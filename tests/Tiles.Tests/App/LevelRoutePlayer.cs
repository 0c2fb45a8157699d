using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// Plays levels of the whole game headless as a player would, through the pointer, and after every tap, once the board
/// is still, checks the hand as drawn against the model's hand: every tile the hand holds has its view standing in the
/// hand bar's slot of its place, under the bar's tiles, inside the window, and the bar is the game scene's own.
/// </summary>
internal sealed class LevelRoutePlayer(GameStartKit kit)
{
    private readonly Dictionary<Button, Platform.Rect> lastRects = new();

    public GameStartKit Kit => kit;

    /// <summary>Hand checks made with at least one tile in the hand.</summary>
    public int HandChecks { get; private set; }

    public GameModel Model => kit.Project.Resolve<GameModel>();

    public IGame Game => Model.Game ?? throw new InvalidOperationException("No game runs.");

    private TileGamePresenter Presenter => kit.SceneContainer!.Resolve<TileGamePresenter>();

    private MainGame Main => kit.SceneContainer!.Resolve<MainGame>();

    /// <summary>What is wrong with the hand as drawn, or null when each held tile stands in its slot.</summary>
    public static string? HandProblem(GameStartKit kit)
    {
        var scene = kit.SceneContainer!;
        var game = kit.Project.Resolve<GameModel>().Game;
        if (game is null) return null;
        var main = scene.Resolve<MainGame>();
        var presenter = scene.Resolve<TileGamePresenter>();
        if (main.HandView is not { } hand) return "the scene root has no hand view";
        if (!ReferenceEquals(hand, main.GetComponentInChildren<HandViewUI>(true))) return "the hand view is not the scene's hand bar";
        if (!hand.GameObject.ActiveInHierarchy) return "the hand bar is hidden";
        var held = game.Hand.Tiles;
        var drawn = presenter.TileViewsInHand;
        if (held.Count != drawn.Count) return $"the hand holds {held.Count} tiles, {drawn.Count} are drawn in it";
        var camera = Camera.Main!;
        var (w, h) = (camera.PixelWidth, camera.PixelHeight);
        for (var i = 0; i < drawn.Count; i++)
        {
            var view = drawn[i];
            if (view.Tile is not { } tile || !held.Contains(tile)) return $"slot {i} shows a tile the hand does not hold";
            if (!view.GameObject.ActiveInHierarchy) return $"the tile in slot {i} is hidden";
            if (!ReferenceEquals(view.Transform.Parent, hand.TilesParent)) return $"the tile in slot {i} is not among the hand bar's tiles";
            var at = view.Transform.Position;
            var slot = hand.GetSlotPosition(i);
            if (Vector3.Distance(at, slot) > 1f)
                return string.Create(CultureInfo.InvariantCulture, $"the tile in slot {i} stands at {at}, the slot at {slot}");
            var s = camera.WorldToScreenPoint(at);
            if (s.X < 0 || s.Y < 0 || s.X > w || s.Y > h) return string.Create(CultureInfo.InvariantCulture, $"the tile in slot {i} is drawn outside the {w}x{h} window at {s}");
        }

        return null;
    }

    /// <summary>Runs until no tile moves, the deal has ended and the tiles answer taps (or the game is over).</summary>
    public void Settle()
    {
        var tiles = kit.Project.Resolve<Blocks>().TileInputBlocks.AllTilesBlock;
        var presenter = Presenter;
        var main = Main;
        try
        {
            kit.Host.RunUntil(() => !kit.DismissOverlays() && presenter.TransitioningTileViews.Count == 0 && presenter.RearrangingTileViews.Count == 0
                && presenter.QueuedMatchSets == 0 && presenter.TileViewsInHand.All(v => v.Tile is { State: TileStates.InHand }) && !main.TileLayerController.IsPlaying
                && Model.Game is { } g && (!tiles.IsBlocked || g.IsFinished), TimeSpan.FromSeconds(20), "the board to settle");
        }
        catch (TestHostTimeoutException e)
        {
            throw new TestHostTimeoutException(e.Message + $" moving {presenter.TransitioningTileViews.Count} ({string.Join(",", presenter.TransitioningTileViews.Select(v => $"{v.Tile?.State} {v.Tile?.Position} live {v.Tile is { } t && presenter.TileViews.TryGetValue(t.Position, out var live) && ReferenceEquals(live, v)} view {v.GetHashCode()} {Describe(v)} active {v.GameObject.ActiveInHierarchy}"))}), rearranging {presenter.RearrangingTileViews.Count}, "
                + $"matches queued {presenter.QueuedMatchSets}, hand views {string.Join(",", presenter.TileViewsInHand.Select(v => v.Tile?.State))}, dealing {main.TileLayerController.IsPlaying}, "
                + $"tiles blocked by {string.Join(",", tiles.Reasons)}, state {Model.Game?.State}, top {kit.TopScreen}, ad {Harborlin.Ads.Simulated.SimulatedAdScreen.Current?.IsOver}");
        }
    }

    private static string Describe(BaseTileView v)
    {
        if (v is not TileViewClassic { BodyAnimator: { } b }) return "";
        var f = typeof(TileViewBodyAnimator).GetField("expectedState", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(b);
        var a = b.Animator;
        return $"tween {b.Tween.IsActive} expected {f} animator {a?.Enabled} state {a?.GetCurrentAnimatorStateInfo(0).ShortNameHash} undo {TileAnimationHashes.UndoStateHash} idle {TileAnimationHashes.IdleStateHash} trans {a?.IsInTransition(0)}";
    }

    /// <summary>Checks the hand as drawn (the board settled first).</summary>
    public void CheckHand()
    {
        Settle();
        var problem = HandProblem(kit);
        Assert.True(problem is null, $"level {Model.LevelNumber}, {Game.Hand.Tiles.Count} in the hand: {problem}");
        if (Game.Hand.Tiles.Count > 0) HandChecks++;
    }

    /// <summary>
    /// Plays the running game until it ends, checking the hand after every tap: to a win with the solver's taps, or to
    /// a loss by filling the hand (no three alike meet while another tile can be taken). At most
    /// <paramref name="maxTaps"/> taps when given; then the game is left running.
    /// </summary>
    public GameStates Play(bool win = true, int? maxTaps = null)
    {
        for (int taps = 0, held = 0; ; )
        {
            if (Step()) continue;
            CheckHand();
            var game = Game;
            if (game.IsFinished)
            {
                // A revived game stays Revived until its result (after the cleared board's beat) is known.
                kit.Host.RunUntil(() => game.State is not (GameStates.Incomplete or GameStates.Revived), TimeSpan.FromSeconds(10), "the game's result");
                return game.State;
            }

            if (taps == maxTaps) return game.State;
            var tile = win ? LevelGenerator.Solver.Choose(game.Board, game.Hand.Tiles, game.LevelType == LevelType.Match4) : LosingTile(game);
            Assert.True((tile is not null || held++ < 600) && taps < 400,
                $"the play stopped after {taps} taps on level {Model.LevelNumber}: {game.Board.Count()} on the board, {game.Hand.Tiles.Count} in the hand");
            if (tile is null)
            {
                // A tutorial holds every free tile for a moment.
                kit.Host.Frames(1);
                continue;
            }

            Tap(tile);
            taps++;
        }
    }

    /// <summary>A free tile that makes no three alike in the hand when another can; else one that clears the way.</summary>
    private static Tile? LosingTile(IGame game)
    {
        var held = game.Hand.Tiles.GroupBy(t => t.TileIcon).ToDictionary(g => g.Key, g => g.Count());
        return game.Board.Where(t => !t.HasTilesAbove && t.IsSelectable && !t.IsInteractionBlocked)
            .OrderBy(t => held.GetValueOrDefault(t.TileIcon) >= 2 ? 1 : 0).ThenByDescending(t => held.GetValueOrDefault(t.TileIcon)).FirstOrDefault();
    }

    public void Tap(Tile tile)
    {
        var s = Camera.Main!.WorldToScreenPoint(Presenter.TileViews[tile.Position].Transform.Position);
        kit.Host.TapAt(new Vector2(s.X, s.Y));
    }

    /// <summary>One step of a tutorial that is up (the first-time one, a level type's, a power-up's); false when none is.</summary>
    private bool Step()
    {
        var scene = kit.SceneContainer!;
        if (scene.Resolve<Tutorial2>() is { IsRunning: true } first)
        {
            if (first.Pointer is { IsVisible: true } && first.BoardInfo?.TilesToBeHighlighted.FirstOrDefault(t => t.IsOnBoard && !t.IsDarkened) is { } pointed
                && kit.TopScreen is MainTutorialScreen)
            {
                Tap(pointed);
                kit.Host.Frames(2);
                // The tutorial's taps are checked like any other.
                CheckHand();
            }
            else if (!kit.DismissOverlays())
            {
                kit.Host.Frames(5);
            }

            return true;
        }

        return BoardView.TutorialDriver.Step(kit);
    }

    /// <summary>
    /// Taps a button of a screen once it can be pressed: active, interactable, its screen's stack taking input, and
    /// standing still since the last call (a tap on a button that an opening animation still moves can miss it).
    /// </summary>
    public bool TapWhenReady(UIScreenWithoutIntent screen, string name)
    {
        var found = screen.GameObject.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.GameObject.Name == name);
        if (found is not { Interactable: true } || !found.GameObject.ActiveInHierarchy || screen.Navigation is not NavigationScreen { InputEnabled: true }) return false;
        var rect = ((RectTransform)found.Transform).WorldRect;
        var still = lastRects.TryGetValue(found, out var last) && last == rect;
        lastRects[found] = rect;
        if (!still) return false;
        kit.Host.Tap(found.GameObject);
        return true;
    }

    /// <summary>From the end of a game, taps <paramref name="button"/> on the result screen (collecting rewards on the way) and waits for the next game.</summary>
    public void OnResult(params string[] buttons)
    {
        var previous = Model.Game;
        var tapped = false;
        kit.Host.RunUntil(() =>
        {
            if (kit.DismissOverlays()) return false;
            switch (kit.TopScreen)
            {
                case RewardsScreen rewards:
                    TapWhenReady(rewards, "CollectButton");
                    return false;
                case UIScreenWithoutIntent result when !tapped && result is ResultScreen or DailyChallengeResultScreen:
                    foreach (var b in buttons) tapped |= !tapped && TapWhenReady(result, b);
                    return false;
            }

            return tapped;
        }, TimeSpan.FromSeconds(30), "the result's " + string.Join(" or ", buttons));
        WaitForGame(previous);
    }

    /// <summary>Opens the game's settings with its gear and taps Replay there; waits for the new game.</summary>
    public void ReplayFromSettings()
    {
        var previous = Model.Game;
        Settle();
        var screen = (GameScreen)kit.TopScreen!;
        kit.Host.Tap(screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!.GameObject);
        kit.Host.RunUntil(() => kit.TopScreen is SettingsScreen settings && TapWhenReady(settings, "ReplayButton"), TimeSpan.FromSeconds(10), "Replay in the settings");
        WaitForGame(previous);
    }

    /// <summary>Runs until a game other than <paramref name="previous"/> is dealt on the game screen, the cover gone.</summary>
    public void WaitForGame(IGame? previous)
    {
        try
        {
            kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.GameScene && kit.TopScreen is GameScreen && !kit.Loader.IsDuringTransition
                && !kit.Tree.Transitions!.IsShowing && Model.Game is { } g && !ReferenceEquals(g, previous), TimeSpan.FromSeconds(30), "the next game");
        }
        catch (TestHostTimeoutException e)
        {
            throw new TestHostTimeoutException(e.Message + $" scene {kit.ActiveScene}, top {kit.TopScreen}, switching {kit.Loader.IsDuringTransition}, covered {kit.Tree.Transitions!.IsShowing}, "
                + $"new game {Model.Game is not null && !ReferenceEquals(Model.Game, previous)}, log " + string.Join("\n", kit.Host.Log.Entries.Select(x => x.Message + x.Exception)));
        }
    }

    /// <summary>The log's warnings and errors, but those named.</summary>
    public IReadOnlyList<string> Complaints(params string[] allowed) =>
        kit.Host.Log.Entries.Where(e => e.Level >= Platform.LogLevel.Warning && !allowed.Any(a => e.Message.Contains(a, StringComparison.Ordinal)))
            .Select(e => e.Level + " " + e.Message + (e.Exception is null ? "" : " " + e.Exception)).ToList();
}
