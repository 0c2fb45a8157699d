using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Scales a root canvas: with <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas keeps about the reference resolution's units.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode Mode { get; set; } = ScaleMode.PortraitColumn;

    /// <summary>The canvas size the layouts are made for; portrait 1080 × 1920 by default.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ScaleFor(int width, int height, float dpi)
    {
        if (Mode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var rx = ReferenceResolution.X <= 0 ? 1 : width / ReferenceResolution.X;
        var ry = ReferenceResolution.Y <= 0 ? 1 : height / ReferenceResolution.Y;
        if (Mode == ScaleMode.PortraitColumn) return MathF.Min(rx, ry);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, MathF.Log2(rx) * (1 - m) + MathF.Log2(ry) * m);
    }
}
