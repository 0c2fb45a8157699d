using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Places its object at a point of a camera's view, every frame (viewport x and y in 0..1, z in front of the camera),
/// while a vine piece below it is shown: hidden pieces are not followed, and <see cref="VinesAnimator"/> places the
/// anchor again the moment they show.
/// </summary>
public sealed class VineAnchor : Component
{
    private Renderer[] pieces = [];

    public Camera? LastCamera { get; private set; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Z { get; set; }

    public Vector2 AdditivePos { get; set; }

    public void ApplyAnchor(Camera? viewportCamera) => ApplyAnchor(viewportCamera, AdditivePos);

    public void ApplyAnchor(Camera? viewportCamera, Vector2 additiveViewportPos)
    {
        if (viewportCamera is null)
        {
            Log.Warning("VineAnchor[" + GameObject.Name + "] called to apply with a null camera");
            return;
        }

        LastCamera = viewportCamera;
        var screen = new Vector3((X + additiveViewportPos.X) * viewportCamera.PixelWidth, (Y + additiveViewportPos.Y) * viewportCamera.PixelHeight, Z);
        Transform.LocalPosition = viewportCamera.ScreenToWorldPoint(screen);
    }

    /// <summary>Whether it has pieces below it and every one of them is switched off.</summary>
    public bool PiecesHidden => VinesAnimator.AllHidden(pieces);

    // The pieces are made with the vines, before their first frame.
    protected override void Start() => pieces = GetComponentsInChildren<Renderer>(true);

    protected override void LateUpdate()
    {
        if (PiecesHidden) return;
        ApplyAnchor(LastCamera);
    }
}
