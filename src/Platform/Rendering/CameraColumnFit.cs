using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// The window-shape rule for the world, the twin of the canvas scaler's portrait column: the camera on this object
/// always shows a column of <see cref="ReferenceAspect"/> (width over height) that is <see cref="BaseSize"/> × 2 world
/// units tall. In a window wider than that, it follows the height (the extra width shows more world at the sides);
/// in a taller one, its orthographic size grows so the column's whole width stays in view.
/// </summary>
public sealed class CameraColumnFit : Component
{
    /// <summary>World units above and below the centre in a window of the reference shape (and any wider one).</summary>
    public float BaseSize { get; set; } = 5f;

    /// <summary>Width over height of the column that stays in view; 9:16 by default, the canvas reference's shape.</summary>
    public float ReferenceAspect { get; set; } = 9f / 16f;

    protected internal override void Awake() => Fit();

    protected internal override void LateUpdate() => Fit();

    public void Fit()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        var aspect = camera.Aspect;
        if (aspect <= 0 || !float.IsFinite(aspect) || ReferenceAspect <= 0) return;
        var size = BaseSize * MathF.Max(1f, ReferenceAspect / aspect);
        if (camera.OrthographicSize != size) camera.OrthographicSize = size;
    }
}
