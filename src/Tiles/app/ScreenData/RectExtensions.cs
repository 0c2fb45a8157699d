using System.Numerics;
using Platform;

namespace Tiles;

/// <summary>Rectangle arithmetic.</summary>
public static class RectExtensions
{
    public static Rect Scale(this Rect rect, float scale) => rect.Scale(scale, scale);

    /// <summary>The rectangle with the same centre whose width and height are multiplied by the scales.</summary>
    public static Rect Scale(this Rect rect, float xScale, float yScale)
    {
        var size = new Vector2(rect.Width * xScale, rect.Height * yScale);
        var min = rect.Center - size / 2f;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
