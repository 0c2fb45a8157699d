using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Keeps the board camera's orthographic size in step with the UI canvas (half the canvas height), widened when
/// needed so that the board's content box always fits the window; announces each change.
/// </summary>
public class CameraController : Component
{
    private float appliedSize = -1f;

    public Camera? Camera { get; set; }

    public RectTransform? CanvasTransform { get; set; }

    /// <summary>The world box (centred on the camera) that must stay visible: the board, the hand and their margins.</summary>
    public Vector2 ContentSize { get; set; } = new(1080f, 1920f);

    public event Action? OrthographicSizeChanged;

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        Apply();
        FrameStep();
    }

    /// <summary>The per-frame hook of subclasses.</summary>
    public virtual void FrameStep()
    {
    }

    public void Apply()
    {
        if (Camera is not { } camera || CanvasTransform is not { } canvas) return;
        var size = canvas.Rect.Height * 0.5f;
        var aspect = camera.Aspect;
        size = MathF.Max(size, MathF.Max(ContentSize.Y * 0.5f, aspect > 0 ? ContentSize.X * 0.5f / aspect : 0f));
        if (MathF.Abs(size - appliedSize) < 0.001f) return;
        appliedSize = size;
        camera.OrthographicSize = size;
        OrthographicSizeChanged?.Invoke();
    }
}
