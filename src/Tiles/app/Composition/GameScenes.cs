using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The game's two playing scenes and the empty scene a covered switch passes through: each builds its tree (camera,
/// canvases, the scene's screen stack, in the game scene the board) and its container (a child of the project's).
/// </summary>
public static class GameScenes
{
    /// <summary>The sorting order of a scene's screen canvas (the game scene's board HUD lies below it).</summary>
    public const int ScreensSortingOrder = 20;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(TileGameScenes.EmptyScene);
        scenes.Register(new SceneDefinition(TileGameScenes.MetaScene, BuildMeta, [new MetaSceneInstaller()]));
        scenes.Register(new SceneDefinition(TileGameScenes.GameScene, BuildGame, [new GameSceneInstaller()]));
    }

    private static void BuildMeta(LoadedScene scene)
    {
        var cameraObject = new GameObject("MainCamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -3000f);
        cameraObject.AddComponent<Camera>().BackgroundColor = UiPalette.Surface;
        BuildScreens();
    }

    /// <summary>The hand bar's height in the game scene: above the game screen's power-up row and banner strip.</summary>
    public const float GameHandY = HandBarPlacement.PhoneBarY;

    /// <summary>The board's centre in the game scene, between the top row and the hand bar.</summary>
    public const float GameBoardCentreY = 155f;

    /// <summary>The world box the game scene's camera keeps in view: a little taller than the screen, so the board, hand, power-ups and banner all fit.</summary>
    public static readonly Vector2 GameContentSize = new(1080f, 1980f);

    private static void BuildGame(LoadedScene scene)
    {
        var (_, mainGame) = BoardScene.BuildWorld(GameHandY);
        foreach (var camera in scene.GetRootGameObjects())
        {
            if (camera.GetComponent<CameraController>() is not { } controller) continue;
            controller.ContentSize = GameContentSize;
            // Taller windows than the content's: the hand bar stays over the power-up row at the screen's foot.
            if (mainGame.HandView is { } hand)
            {
                var placement = hand.GameObject.AddComponent<HandBarPlacement>();
                placement.HighestY = GameHandY;
                placement.CameraController = controller;
            }
        }

        BuildScreens();
    }

    private static void BuildScreens()
    {
        var canvas = Ui.Canvas("Screens", ScreensSortingOrder);
        var node = Ui.Node("Navigation", canvas.Transform);
        node.Stretch();
        var navigation = node.GameObject.AddComponent<TileGameNavigation>();
        navigation.DisableHiddenScreens = true;
        navigation.UseSortingOverrides = true;
        navigation.StartingSortingOrder = ScreensSortingOrder;
        navigation.HandleAndroidBackButton = true;
    }

    /// <summary>The first component of type T in the scene's tree.</summary>
    public static T Find<T>(LoadedScene? scene) where T : Component
    {
        if (scene is not null)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.GetComponentInChildren<T>(true) is { } found) return found;
            }
        }

        throw new InvalidOperationException($"The scene '{scene?.Name}' has no {typeof(T).Name}.");
    }
}
