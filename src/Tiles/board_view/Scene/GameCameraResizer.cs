using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Sizes a camera to its canvas (half the canvas height) and moves it so the world origin sits at the bottom-left
/// of the view; applies on start and then only when the canvas height or the camera's aspect changes.
/// </summary>
public class GameCameraResizer : Component
{
    private float appliedHeight;
    private float appliedAspect;

    public Camera? Camera { get; set; }

    public RectTransform? CanvasTransform { get; set; }

    /// <summary>How often the camera was actually resized.</summary>
    public int Applied { get; private set; }

    public void Initialize() => SetCameraSize();

    protected override void Start() => Initialize();

    public void SetCameraSize()
    {
        if (Camera is not { } camera || CanvasTransform is not { } canvas) return;
        var height = canvas.Rect.Height;
        var aspect = camera.Aspect;
        if (Approximately(height, appliedHeight) && Approximately(aspect, appliedAspect)) return;
        appliedHeight = height;
        appliedAspect = aspect;
        camera.OrthographicSize = height * 0.5f;
        var size = camera.OrthographicSize;
        camera.Transform.Position = new Vector3(size * aspect, size, camera.Transform.Position.Z);
        Applied++;
    }

    /// <summary>Equal within a millionth of the larger value, or within a few of the smallest float steps.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
