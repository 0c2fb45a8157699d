/*
 * Maps keys to the assigned cameras on Awake; a switch by key then goes through the switch by
 * reference, which moves activation between the cameras' objects.
 */
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>The map and game cameras of a scene; one is active at a time (the map camera at first).</summary>
public sealed class CamerasContainer : Component
{
    private readonly Dictionary<TilesCamera, Camera> cameras = new();

    public Camera? CameraMap { get; set; }

    public Camera? CameraGame { get; set; }

    public Camera? ActiveCamera { get; private set; }

    public IReadOnlyDictionary<TilesCamera, Camera> Cameras => cameras;

    protected override void Awake()
    {
        // Read only here, so a camera assigned after Awake does not enter the dictionary.
        if (CameraMap is { } map) cameras[TilesCamera.Map] = map;
        if (CameraGame is { } game) cameras[TilesCamera.Game] = game;
        if (CameraMap is not null) SetCamera(CameraMap);
    }

    public void SetCamera(Camera camera)
    {
        // Selecting the current camera again skips this, so its object is not turned off and on.
        if (ActiveCamera is { } active && !ReferenceEquals(active, camera)) active.GameObject.SetActive(false);
        camera.GameObject.SetActive(true);
        ActiveCamera = camera;
    }

    public void SetCamera(TilesCamera which)
    {
        // A key with no camera leaves the active one unchanged.
        if (cameras.TryGetValue(which, out var camera)) SetCamera(camera);
    }
}
