using System.Numerics;
using Platform;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Insets of a UI rectangle from its anchors: left = lower-left offset x, bottom = lower-left offset y, right = minus
/// the upper-right offset x, top = minus the upper-right offset y. Each setter returns the rectangle for chaining.
/// </summary>
public static class UiRectExtensions
{
    public static RectTransform Left(this RectTransform rt, float x)
    {
        rt.OffsetMin = new Vector2(x, rt.OffsetMin.Y);
        return rt;
    }

    public static RectTransform Right(this RectTransform rt, float x)
    {
        rt.OffsetMax = new Vector2(-x, rt.OffsetMax.Y);
        return rt;
    }

    public static RectTransform Top(this RectTransform rt, float y)
    {
        rt.OffsetMax = new Vector2(rt.OffsetMax.X, -y);
        return rt;
    }

    public static RectTransform Bottom(this RectTransform rt, float y)
    {
        rt.OffsetMin = new Vector2(rt.OffsetMin.X, y);
        return rt;
    }

    /// <summary>Sets the upper-right offset to (padding, −padding) and the lower-left offset to (−padding, padding).</summary>
    public static RectTransform SetPaddingOnAllSides(this RectTransform rt, float padding)
    {
        rt.OffsetMax = new Vector2(padding, -padding);
        rt.OffsetMin = new Vector2(-padding, padding);
        return rt;
    }

    /// <summary>The four insets in the order top, right, bottom, left.</summary>
    public static Vector4 GetPadding(this RectTransform rt) =>
        new(-rt.OffsetMax.Y, -rt.OffsetMax.X, rt.OffsetMin.Y, rt.OffsetMin.X);

    /// <summary>The world rectangle from the lower-left to the upper-right world corner.</summary>
    public static Rect GetWorldRect(this RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
