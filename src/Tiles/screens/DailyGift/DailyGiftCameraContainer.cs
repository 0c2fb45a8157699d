using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The daily gift's two cameras on the project's persistent tree, both drawing over the screen and off until the gift
/// shows: the base camera draws the parcels' layer (the sky and the parcels on their parachutes) over the game, the
/// overlay camera the cloud cover and the gift's own screen over that. Both see only their own layer, which no other
/// camera draws, and keep the 1080 × 1920 column in view as the screens' canvases do, so a world unit is a reference
/// pixel of the gift's screen.
/// </summary>
public sealed class DailyGiftCameraContainer : Component
{
    /// <summary>The layers of the gift's objects: the parcels (base camera) and the clouds (overlay camera).</summary>
    public const int ParcelsLayer = 30, CloudsLayer = 31;

    /// <summary>Half the reference height: the cameras' size in a window of the reference shape.</summary>
    public const float ReferenceHalfHeight = 960f;

    public Camera BaseCamera { get; private set; } = null!;

    public Camera OverlayCamera { get; private set; } = null!;

    /// <summary>Makes the container and its two cameras, switched off, and keeps the gift's layers to them.</summary>
    public static DailyGiftCameraContainer Create()
    {
        Camera.ExclusiveLayers |= (1 << ParcelsLayer) | (1 << CloudsLayer);
        var root = new GameObject("DailyGiftCameras");
        GameObject.DontDestroyOnLoad(root);
        var container = root.AddComponent<DailyGiftCameraContainer>();
        container.BaseCamera = MakeCamera(root.Transform, "BaseCamera", 0, ParcelsLayer);
        container.OverlayCamera = MakeCamera(root.Transform, "OverlayCamera", 1, CloudsLayer);
        return container;
    }

    private static Camera MakeCamera(Transform parent, string name, int depth, int layer)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -1000f);
        var camera = go.AddComponent<Camera>();
        camera.IsMain = false;
        camera.DrawsOverScreen = true;
        camera.Depth = depth;
        camera.CullingMask = 1 << layer;
        go.AddComponent<CameraColumnFit>().BaseSize = ReferenceHalfHeight;
        camera.Enabled = false;
        return camera;
    }

    /// <summary>Both cameras off (the gift has gone).</summary>
    public void TurnOff()
    {
        BaseCamera.Enabled = false;
        OverlayCamera.Enabled = false;
    }
}
