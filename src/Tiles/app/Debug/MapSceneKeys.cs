#if DEBUG_SCENES
using Platform.Input;
using Platform.Scene;
using Platform.UI;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>The debug keys of the map scene.</summary>
internal sealed class MapSceneKeys : Component
{
    private ProgressionMapView map = null!;
    private ITileGameChapterLevelManager levels = null!;
    private int level;

    public void Setup(ProgressionMapView view, ITileGameChapterLevelManager manager, int current)
    {
        map = view;
        levels = manager;
        level = current;
    }

    protected override void Update()
    {
        if (UiRuntime.Current?.Input is not { } input) return;
        if (input.WasKeyPressed(Key.Home)) map.SetCameraLookAtLevel(1, instant: false);
        if (input.WasKeyPressed(Key.End)) map.SetCameraLookAtLevel(map.Model.MaxLevel, instant: false);
        var step = input.WasKeyPressed(Key.Up) ? 1 : input.WasKeyPressed(Key.Down) ? -1 : 0;
        if (step == 0) return;
        level = Math.Clamp(level + step, 1, Math.Max(1, map.Model.MaxLevel));
        MapScene.Show(map, levels, level);
    }
}
#endif
