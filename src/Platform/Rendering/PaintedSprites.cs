using System.Collections.Concurrent;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Common sprites painted once on the CPU and shared: rounded panels (nine-sliced), circles, soft shadows.</summary>
public static class PaintedSprites
{
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new();

    /// <summary>A white rounded rectangle whose corners stay round when sliced; tint it through the image colour.</summary>
    public static Sprite RoundedRect(int radius = 24) => Cache.GetOrAdd("rounded:" + radius, _ =>
    {
        var size = radius * 2 + 4;
        var t = TexturePainter.Create(size, size, "rounded-" + radius)
            .RoundedRect(new Rect(0, 0, size, size), radius, Color.White).Done();
        var b = radius + 1;
        return new Sprite(t, border: new Vector4(b, b, b, b), name: t.Name);
    });

    /// <summary>A rounded rectangle outline of the given thickness.</summary>
    public static Sprite RoundedOutline(int radius = 24, int thickness = 4) => Cache.GetOrAdd($"outline:{radius}:{thickness}", _ =>
    {
        var size = radius * 2 + 4;
        var t = TexturePainter.Create(size, size, "outline-" + radius)
            .RoundedRectOutline(new Rect(0, 0, size, size), radius, thickness, Color.White).Done();
        var b = radius + 1;
        return new Sprite(t, border: new Vector4(b, b, b, b), name: t.Name);
    });

    /// <summary>A soft shadow of a rounded rectangle (dark, fading out over <paramref name="blur"/> pixels).</summary>
    public static Sprite Shadow(int radius = 24, int blur = 16) => Cache.GetOrAdd($"shadow:{radius}:{blur}", _ =>
    {
        var size = (radius + blur) * 2 + 4;
        var t = TexturePainter.Create(size, size, "shadow-" + radius)
            .SoftShadow(new Rect(blur, blur, size - 2 * blur, size - 2 * blur), radius, blur, new Color(0, 0, 0, 0.55f)).Done();
        var b = radius + blur + 1;
        return new Sprite(t, border: new Vector4(b, b, b, b), name: t.Name);
    });

    public static Sprite Circle(int radius = 32) => Cache.GetOrAdd("circle:" + radius, _ =>
    {
        var size = radius * 2 + 2;
        var t = TexturePainter.Create(size, size, "circle-" + radius).Circle(new Vector2(size / 2f), radius, Color.White).Done();
        return new Sprite(t, name: t.Name);
    });
}
