#if DEBUG_SCENES
using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A debug scene of the daily gift's two camera layers over a sample level (a chapter's picture and a title): the
/// parcel preview runs at the start, Space runs it again. Started with "--scene ParcelDemoScene".
/// </summary>
internal static class ParcelDemoScene
{
    public const string Name = "ParcelDemoScene";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -3000f);
        cameraObject.AddComponent<Platform.Rendering.Camera>().BackgroundColor = UiPalette.Surface;

        // What the gift shows over: a level's picture on the screens' own canvas.
        var level = Ui.Canvas("Level", 10);
        var picture = Ui.Image("Background", level.Transform, UiPalette.TextOnStrong, BuiltInThemes.Container.fallbackThemeAssets[0].GameBackgroundSprite);
        picture.Rect().Stretch();
        picture.GameObject.AddComponent<ScreenFill>();
        UiKit.Text(level.Transform, "Title", "Level 12", UiType.Title).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(900f, 160f));

        var cameras = DailyGiftCameraContainer.Create();
        var objects = DailyGiftObjectsTemplate.Template.Instantiate(cameras.OverlayCamera.Transform.Parent);
        if (objects.CloudsCanvas is { } clouds) clouds.WorldCamera = cameras.OverlayCamera;
        var parcels = objects.ParcelsController!;
        parcels.Camera = cameras.BaseCamera;
        var gift = Ui.Canvas("Gift", DailyGiftFrontNavigation.CanvasSortingOrder, mode: RenderMode.ScreenSpaceCamera);
        gift.WorldCamera = cameras.OverlayCamera;
        var content = Ui.Node("GiftScreen", gift.Transform);
        content.Stretch();
        ParcelsRewards? rewards = null;
        rewards = DailyGiftScreenTemplate.BuildContent(content, () => Claim(rewards!), out _);
        rewards.ParcelsCamera = cameras.BaseCamera;
        cameras.BaseCamera.Enabled = true;
        cameras.OverlayCamera.Enabled = true;
        var demo = gift.GameObject.AddComponent<ParcelDemo>();
        demo.CloudView = objects.CloudTransitionView;
        demo.ParcelsRewards = rewards;
        demo.ParcelsController = parcels;
        gift.GameObject.AddComponent<ParcelDemoSceneDriver>().Demo = demo;
    }

    // The preview's claim: the parcel goes and the rig closes; nothing is given.
    private static void Claim(ParcelsRewards rewards)
    {
        if (rewards.ParcelsLocked || rewards.SelectedParcel < 0) return;
        rewards.ParcelsLocked = true;
        Run().Forget("the parcel preview's claim");

        async Task Run()
        {
            await rewards.DoRewardsAnimation(null);
            await rewards.FinishAsync();
        }
    }
}
#endif
