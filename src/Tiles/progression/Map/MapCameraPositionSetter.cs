using System.Numerics;
using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// Keeps the map camera's origin (the camera's parent, or the camera's own object when it has none) on the map model's
/// focus: at the start the focus takes the origin's place, then every focus change moves the origin in the map's plane;
/// the origin keeps its own depth.
/// </summary>
public sealed class MapCameraPositionSetter(ProgressionMapModel model, Transform cameraOrigin) : IDisposable
{
    private bool started;

    public Transform CameraOrigin => cameraOrigin;

    public void Start()
    {
        if (started) return;
        started = true;
        var p = cameraOrigin.LocalPosition;
        model.FocusPosition = new Vector3(p.X, p.Y, model.FocusPosition.Z);
        model.FocusPositionChanged += Apply;
    }

    public void Dispose()
    {
        if (!started) return;
        started = false;
        model.FocusPositionChanged -= Apply;
    }

    private void Apply(Vector3 focus)
    {
        if (!cameraOrigin.Exists) return;
        var p = cameraOrigin.LocalPosition;
        cameraOrigin.LocalPosition = new Vector3(focus.X, focus.Y, p.Z);
    }
}
