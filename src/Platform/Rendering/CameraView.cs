using System.Numerics;

namespace Platform.Rendering;

/// <summary>A camera's mapping between world and screen, read once: the frame's renderers map many points with it.</summary>
internal readonly record struct CameraView(Vector3 Position, Quaternion Rotation, Quaternion InverseRotation, float PixelsPerUnit, float HalfWidth, float HalfHeight)
{
    public Vector3 WorldToScreen(Vector3 world)
    {
        var view = Vector3.Transform(world - Position, InverseRotation);
        return new Vector3(view.X * PixelsPerUnit + HalfWidth, view.Y * PixelsPerUnit + HalfHeight, view.Z);
    }

    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var view = new Vector3((screen.X - HalfWidth) / PixelsPerUnit, (screen.Y - HalfHeight) / PixelsPerUnit, screen.Z);
        return Position + Vector3.Transform(view, Rotation);
    }
}
