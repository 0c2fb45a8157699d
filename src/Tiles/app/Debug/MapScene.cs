#if DEBUG_SCENES
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>
/// A debug scene of the progression map over the built-in chapter set: every chapter registered, the player's
/// progress from "--map-level N" (else the stored records), drag, wheel and fling to scroll; Home and End jump to the
/// ends, Up and Down move the current level. A tapped level is logged. Started with "--scene MapScene".
/// </summary>
internal static class MapScene
{
    public const string Name = "MapScene";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build(Environment.GetCommandLineArgs()));

    private static void Build(IReadOnlyList<string> args)
    {
        var cameraObject = new GameObject("MapCamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -3000f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = UiPalette.Surface;
        cameraObject.AddComponent<WorldRaycaster>();

        var levels = BuiltInChapterLevels.Open();
        var records = new Records();
        var level = records.MaxMapLevelUnlocked;
        for (var i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--map-level" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) level = n;

        var map = ProgressionMapView.Create(camera, () => levels.ChaptersConfig, records);
        map.ThemeAssets = ProgressionMapView.CachedThemeAssets(theme => BuiltInThemes.Container.fallbackThemeAssets.FirstOrDefault(a => a.Name == theme.Chapter?.Config?.Theme));
        Show(map, levels, level);
        map.LevelClicked += l => Log.Info("Map: level " + l.ToString(CultureInfo.InvariantCulture) + " tapped.");
        map.GameObject.AddComponent<MapSceneKeys>().Setup(map, levels, level);
    }

    internal static void Show(ProgressionMapView map, ITileGameChapterLevelManager levels, int level) => map.ShowChapterSet(levels, level);
}
#endif
