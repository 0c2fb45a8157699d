#if DEBUG
using System.Globalization;
using System.Text;
using Harborlin.UI;
using Platform;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// For the window tests of debug builds: with TILES_WINDOW_PROBE naming a file, the game writes there, a few times a
/// second, what a player sees and may press: the scene, the top screen, whether the map is idle, the centres of the
/// pressable buttons of the top screens and, while the board is still, the free tiles that answer a tap with their
/// icons, group sizes and the tiles each alone holds down, the model's hand, the hand as drawn (the hand bar, its slots and the
/// tile views in it), the map's current level and the number of system dialogs up (Escape answers one), after
/// the frame it was written at (so a reader can wait for a frame after its own click). Window coordinates, y down.
/// The file is replaced whole.
/// </summary>
internal static class WindowProbe
{
    public const string Variable = "TILES_WINDOW_PROBE";

    public static void AttachIfAsked(Engine engine, ProjectTree tree)
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return;
        var frame = 0;
        engine.AddSystem(FramePhase.EndOfFrame, "window probe", e =>
        {
            if (++frame % 6 != 0) return;
            try
            {
                var text = "frame " + frame.ToString(CultureInfo.InvariantCulture) + "\n" + Describe(e, tree);
                var temp = path + ".tmp";
                File.WriteAllText(temp, text);
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The window probe could not write its file: " + ex.Message);
            }
        });
    }

    private static string Describe(Engine engine, ProjectTree tree)
    {
        var sb = new StringBuilder();
        var scene = engine.Scenes.ActiveScene;
        var height = engine.Scenes.ActiveScene.Container is null ? 0 : Camera.Main?.PixelHeight ?? 0;
        void Line(string s) => sb.Append(s).Append('\n');
        string P(System.Numerics.Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{(int)p.X} {(int)(height - p.Y)}");
        Line("scene " + scene.Name);
        Line("dialogs " + Platform.Native.NativeDialogs.For(engine).Pending.Count.ToString(CultureInfo.InvariantCulture));
        // A full-screen ad lies over everything: its buttons ("Close", "Install").
        if (Harborlin.Ads.Simulated.SimulatedAdScreen.Current is { } show && Harborlin.Ads.Simulated.SimulatedAdScreen.View is { } ad)
        {
            // A rewarded video skipped before its reward gives nothing.
            Line("adshow " + (show.IsRewarded ? "rewarded " : "interstitial ") + (show.RewardEarned ? "1" : "0"));
            foreach (var button in ad.GameObject.GetComponentsInChildren<Button>(false))
                if (button.IsInteractable() && button.GameObject.ActiveInHierarchy && button.Transform is RectTransform rt)
                    Line("ad " + button.GameObject.Name + " " + P(rt.WorldRect.Center));
        }
        if (scene.Container is not Platform.DI.Container container || scene.Name == TileGameScenes.EmptyScene) return sb.ToString();
        var navigation = container.Resolve<INavigation>();
        var front = tree.FrontNavigation;
        var top = front is { Stack.Count: > 0 } ? front.Stack[^1] : navigation.Stack.Count > 0 ? navigation.Stack[^1] : null;
        Line("top " + (top?.GetType().Name ?? "none"));
        // Whether the top screen's stack takes taps now (an opening or closing screen holds them).
        Line("input " + (top?.Navigation is NavigationScreen { InputEnabled: true } ? "1" : "0"));
        var blocks = container.Resolve<Blocks>();
        Line("idle " + (blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked || tree.Transitions is { IsShowing: true } ? "0" : "1"));
        if (top is not null)
            foreach (var button in top.GameObject.GetComponentsInChildren<Button>(false))
                if (button.IsInteractable() && button.GameObject.ActiveInHierarchy && button.Transform is RectTransform rt)
                    Line("button " + button.GameObject.Name + " " + P(rt.WorldRect.Center));
        if (top is ScrapbookScreen scrapbook)
        {
            var cells = scrapbook.pictureListView.Cells;
            for (var p = 0; p < cells.Count; p++)
                for (var i = 0; i < cells[p].Segments.Count; i++)
                    if (cells[p].Segments[i].Transform is RectTransform srt)
                        Line(string.Create(CultureInfo.InvariantCulture, $"segment {p} {i} {cells[p].Segments[i].GetState()} {P(srt.WorldRect.Center)}"));
        }
        if (scene.Name == TileGameScenes.GameScene && container.Resolve<GameModel>().Game is { } game)
        {
            // The power-up buttons stay under a tutorial or an unlock screen that asks for a tap on one.
            foreach (var screen in navigation.Stack)
                foreach (var power in screen.GameObject.GetComponentsInChildren<PowerUpButton>(false))
                    if (power.GameObject.ActiveInHierarchy && power.Transform is RectTransform prt)
                        Line("power " + power.PowerUpType + " " + P(prt.WorldRect.Center));
            var presenter = container.Resolve<TileGamePresenter>();
            var still = presenter.TransitioningTileViews.Count == 0 && presenter.RearrangingTileViews.Count == 0 && presenter.QueuedMatchSets == 0
                && !blocks.TileInputBlocks.AllTilesBlock.IsBlocked && !game.IsFinished;
            var moving = presenter.TransitioningTileViews.Count > 0 || presenter.RearrangingTileViews.Count > 0 || presenter.QueuedMatchSets > 0
                || presenter.TileViewsInHand.Any(v => v.Tile is not { State: TileStates.InHand });
            // Which play this is (a new one after next, try again or replay) and its level.
            Line("game " + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(game).ToString(CultureInfo.InvariantCulture)
                + " " + container.Resolve<GameModel>().LevelNumber.ToString(CultureInfo.InvariantCulture));
            Line("state " + game.State);
            Line("still " + (still ? "1" : "0"));
            Line("moving " + (moving ? "1" : "0"));
            // A power-up tutorial that waits for a tap on its button.
            if (container.Resolve<IGameModel>().IsPowerUpTutorialActive)
                foreach (var tutorial in container.ResolveAll<IPowerUpTutorial>().OfType<BasePowerUpTutorial>())
                    if (tutorial.Screen is not null && tutorial is not PowerUpTutorialUndo { PointedTile.IsOnBoard: true } && blocks.PowerUpBlocks.GetPowerUpBlock(tutorial.PowerUpType) is { IsBlocked: false })
                        Line("tutorial " + tutorial.PowerUpType);
            Line("hand " + string.Join(' ', game.Hand.Tiles.Select(t => t.TileIcon.ToString(CultureInfo.InvariantCulture))));
            if (Camera.Main is { } camera)
            {
                Line(string.Create(CultureInfo.InvariantCulture, $"window {camera.PixelWidth} {camera.PixelHeight}"));
                string At(System.Numerics.Vector3 world)
                {
                    var s = camera.WorldToScreenPoint(world);
                    return P(new System.Numerics.Vector2(s.X, s.Y));
                }

                // The hand as drawn: the scene's hand bar and its slots, then each tile view the presenter holds in the
                // hand, in slot order, with its icon, whether it shows and whether it hangs under the bar's tiles.
                var main = container.Resolve<MainGame>();
                if (main.HandView is not { } bar) Line("handbar none");
                else
                {
                    var own = ReferenceEquals(bar, main.GetComponentInChildren<HandViewUI>(true));
                    Line("handbar " + (bar.GameObject.ActiveInHierarchy ? "1" : "0") + " " + (own ? "1" : "0") + " " + bar.ActiveSlots.ToString(CultureInfo.InvariantCulture));
                    for (var i = 0; i < bar.ActiveSlots; i++) Line("slot " + i.ToString(CultureInfo.InvariantCulture) + " " + At(bar.GetSlotPosition(i)));
                    foreach (var view in presenter.TileViewsInHand)
                        Line("inhand " + (view.Tile?.TileIcon.ToString(CultureInfo.InvariantCulture) ?? "none") + " " + (view.GameObject.ActiveInHierarchy ? "1" : "0") + " "
                            + (ReferenceEquals(view.Transform.Parent, bar.TilesParent) ? "1" : "0") + " " + At(view.Transform.Position));
                }

                if (still)
                {
                    // How many tiles each free tile alone holds down, for a player that looks ahead one tap.
                    var holds = new Dictionary<Vector3Int, int>();
                    foreach (var tile in game.Board)
                        if (tile.TilesAboveCount == 1 && tile.AboveTilesPositions is { } above)
                            foreach (var p in above) holds[p] = holds.GetValueOrDefault(p) + 1;
                    foreach (var tile in game.Board)
                    {
                        if (tile.HasTilesAbove || !tile.IsSelectable || tile.IsInteractionBlocked || !presenter.TileViews.TryGetValue(tile.Position, out var view)) continue;
                        Line(string.Create(CultureInfo.InvariantCulture, $"tile {tile.TileIcon} {At(view.Transform.Position)} {(tile.TileType == TileType.Match4 ? 4 : 3)} {holds.GetValueOrDefault(tile.Position)}"));
                    }
                }
            }
        }
        if (scene.Name == TileGameScenes.MetaScene && container.Resolve<MapPresenter>() is { } map)
        {
            foreach (var node in map.Map.Nodes.LevelNodes)
                if (node.State == ProgressionMap.LevelNodeStates.Current) Line("current " + node.Level.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
#endif
