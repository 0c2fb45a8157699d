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
/// icons, the hand's icons, the map's current level and the number of system dialogs up (Escape answers one), after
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
        if (Harborlin.Ads.Simulated.SimulatedAdScreen.Current is not null && Harborlin.Ads.Simulated.SimulatedAdScreen.View is { } ad)
            foreach (var button in ad.GameObject.GetComponentsInChildren<Button>(false))
                if (button.Interactable && button.GameObject.ActiveInHierarchy && button.Transform is RectTransform rt)
                    Line("ad " + button.GameObject.Name + " " + P(rt.WorldRect.Center));
        if (scene.Container is not Platform.DI.Container container || scene.Name == TileGameScenes.EmptyScene) return sb.ToString();
        var navigation = container.Resolve<INavigation>();
        var front = tree.FrontNavigation;
        var top = front is { Stack.Count: > 0 } ? front.Stack[^1] : navigation.Stack.Count > 0 ? navigation.Stack[^1] : null;
        Line("top " + (top?.GetType().Name ?? "none"));
        var blocks = container.Resolve<Blocks>();
        Line("idle " + (blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked || tree.Transitions is { IsShowing: true } ? "0" : "1"));
        if (top is not null)
            foreach (var button in top.GameObject.GetComponentsInChildren<Button>(false))
                if (button.Interactable && button.GameObject.ActiveInHierarchy && button.Transform is RectTransform rt)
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
            Line("state " + game.State);
            if (still && Camera.Main is { } camera)
            {
                foreach (var tile in game.Board)
                {
                    if (tile.HasTilesAbove || !tile.IsSelectable || tile.IsInteractionBlocked || !presenter.TileViews.TryGetValue(tile.Position, out var view)) continue;
                    var s = camera.WorldToScreenPoint(view.Transform.Position);
                    Line(string.Create(CultureInfo.InvariantCulture, $"tile {tile.TileIcon} {P(new System.Numerics.Vector2(s.X, s.Y))}"));
                }
                Line("hand " + string.Join(' ', game.Hand.Tiles.Select(t => t.TileIcon.ToString(CultureInfo.InvariantCulture))));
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
