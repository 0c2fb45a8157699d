using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// Shapes: three corner radii, one soft shadow, and the nine-sliced faces of panels, pop-up frames and buttons,
/// painted once on the CPU and shared.
/// </summary>
public static class UiShapes
{
    public const int RadiusSmall = 16;
    public const int RadiusMedium = 32;
    public const int RadiusLarge = 56;

    /// <summary>How far the shadow reaches out from a shape (reference pixels).</summary>
    public const int ShadowBlur = 24;

    /// <summary>How far the shadow sits below its shape.</summary>
    public static readonly Vector2 ShadowOffset = new(0, -10);

    /// <summary>How much lower the dark lip of a button shows below its face.</summary>
    public const float ButtonLip = 12f;

    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>A white rounded face with a soft highlight at the top; tint it with the image colour.</summary>
    public static Sprite Face(int radius = RadiusMedium) => Cached("face:" + radius, () =>
    {
        var size = radius * 2 + 8;
        var t = TexturePainter.Create(size, size, "ui-face-" + radius)
            .LinearGradient(new Rect(0, 0, size, size), [new GradientStop(0f, new Color(0.93f, 0.93f, 0.93f)), new GradientStop(0.55f, Color.White), new GradientStop(1f, Color.White)], 90f, radius)
            .Done();
        var b = radius + 2;
        return new Sprite(t, border: new Vector4(b, b, b, b), name: t.Name);
    });

    /// <summary>A flat white rounded shape (lips, wells, badges).</summary>
    public static Sprite Flat(int radius = RadiusMedium) => PaintedSprites.RoundedRect(radius);

    /// <summary>The soft shadow of a rounded shape of this radius.</summary>
    public static Sprite Shadow(int radius = RadiusMedium) => PaintedSprites.Shadow(radius, ShadowBlur);

    /// <summary>A white outline, for focus rings and locked slots.</summary>
    public static Sprite Outline(int radius = RadiusMedium, int thickness = 6) => PaintedSprites.RoundedOutline(radius, thickness);

    public static Sprite Circle(int radius = 48) => PaintedSprites.Circle(radius);

    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            return Cache[key] = paint();
        }
    }
}
