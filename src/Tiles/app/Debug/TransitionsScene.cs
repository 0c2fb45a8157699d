#if DEBUG_SCENES
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A debug scene of the two scene covers over a sample screen: from the start it plays the clouds, then the photos,
/// in turn (cover, one second held covered, uncover, one second free); C plays the clouds and Space the photos at once.
/// Started with "--scene TransitionsScene".
/// </summary>
internal static class TransitionsScene
{
    public const string Name = "TransitionsScene";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -3000f);
        cameraObject.AddComponent<Platform.Rendering.Camera>().BackgroundColor = UiPalette.Surface;
        var canvas = Ui.Canvas("Sample", 10);
        var theme = UiPalette.ThemeOfChapter(2);
        var background = Ui.Image("Background", canvas.Transform, theme.Secondary);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        UiKit.Text(canvas.Transform, "Title", "Scene covers", UiType.Title).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(900f, 160f));
        UiKit.Text(canvas.Transform, "Hint", "C: clouds   Space: photos", UiType.Caption).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(900f, 80f));
        var clouds = Ui.Canvas("Clouds", CloudTransitionView.SortingOrder).GameObject.AddComponent<CloudTransitionView>();
        clouds.Build(clouds.Transform);
        var photos = Ui.Canvas("Photos", PolaroidTransitionView.SortingOrder + 1).GameObject.AddComponent<PolaroidTransitionView>();
        photos.Build(photos.Transform);
        canvas.GameObject.AddComponent<TransitionsSceneDriver>().Setup(clouds, photos);
    }
}
#endif
