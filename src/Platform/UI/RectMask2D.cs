using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Clips the graphics under it to its rectangle (drawing and pointer hits).</summary>
public sealed class RectMask2D : Component, IDecidesHits
{
    internal override ComponentKinds Kinds => ComponentKinds.RectMask | ComponentKinds.DecidesHits;

    /// <summary>Insets of the clip rectangle (left, bottom, right, top) in canvas units.</summary>
    public Vector4 Padding
    {
        get => padding;
        set
        {
            padding = value;
            HitChanges.Mark(GameObject);
        }
    }

    private Vector4 padding;

    public Rect ClipRect
    {
        get
        {
            if (Transform is not RectTransform rt) return default;
            var r = rt.WorldRect;
            var s = rt.LossyScale;
            return new Rect(r.X + Padding.X * s.X, r.Y + Padding.Y * s.Y,
                MathF.Max(0, r.Width - (Padding.X + Padding.Z) * s.X), MathF.Max(0, r.Height - (Padding.Y + Padding.W) * s.Y));
        }
    }
}
