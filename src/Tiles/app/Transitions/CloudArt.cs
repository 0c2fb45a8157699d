/*
 * Paints the cloud and photo sprites in code on first read and caches them in static fields. Both
 * getters and the reset registered with StaticState take the same lock, so a picture is not
 * painted twice by threads reading at once. PaintPhotos calls PaintPhoto per theme, which layers
 * shadow, frame, sky, sun and hills in that order, later shapes covering earlier ones.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>The covers' pictures, painted once: a puffy cloud, and small landscape photos in white frames, one per chapter theme.</summary>
public static class CloudArt
{
    private static readonly object Gate = new();
    private static Sprite? cloud;
    private static Sprite[]? photos;

    /// <summary>
    /// After this reset the next read paints new sprites.
    /// </summary>
    static CloudArt() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            cloud = null;
            photos = null;
        }
    });

    /// <summary>A white cloud of overlapping puffs with a soft grey underside (tint it).</summary>
    public static Sprite Cloud
    {
        get
        {
            lock (Gate) return cloud ??= PaintCloud();
        }
    }

    /// <summary>Framed photos of the chapter themes' landscapes.</summary>
    public static Sprite[] Photos
    {
        get
        {
            // Callers share the cached array itself, so writing to an element changes it for later
            // readers.
            lock (Gate) return photos ??= PaintPhotos();
        }
    }

    private static Sprite PaintCloud()
    {
        const int w = 320, h = 200;
        var p = TexturePainter.Create(w, h, "Cloud", Color.Clear);
        (float X, float Y, float R)[] puffs = [(70, 128, 56), (130, 92, 74), (200, 86, 68), (252, 124, 54), (160, 140, 58), (104, 146, 44), (226, 150, 40)];
        var shade = new Color(0.86f, 0.88f, 0.93f, 1f);
        // Y grows downwards, so the grey puffs sit 8 pixels lower. The white ones must come
        // second: they cover all but a grey rim underneath.
        foreach (var (x, y, r) in puffs) p.Circle(new Vector2(x, y + 8), r, shade);
        foreach (var (x, y, r) in puffs) p.Circle(new Vector2(x, y), r - 2, Color.White);
        return new Sprite(p.Done(), pixelsPerUnit: 100f, name: "Cloud");
    }

    private static Sprite[] PaintPhotos()
    {
        ThemeColors[] themes = [ThemePalette.Meadow, ThemePalette.Seaside, ThemePalette.Orchard, ThemePalette.Canyon, ThemePalette.Glacier, ThemePalette.StarlitGarden];
        var result = new Sprite[themes.Length];
        for (var i = 0; i < themes.Length; i++) result[i] = PaintPhoto(themes[i], i);
        return result;
    }

    private static Sprite PaintPhoto(ThemeColors theme, int index)
    {
        const int size = 256, border = 14, bottom = 52;
        var p = TexturePainter.Create(size, size, "Photo" + index, Color.Clear);
        p.SoftShadow(new Rect(6, 8, size - 12, size - 12), 6, 6, UiPalette.Shadow);
        p.RoundedRect(new Rect(2, 2, size - 4, size - 6), 6, new Color(0.99f, 0.98f, 0.95f, 1f));
        // The picture is 228 by 190 pixels, from y 14 to 204, leaving a 52-pixel strip of frame
        // below.
        var picture = new Rect(border, border, size - 2 * border, size - border - bottom);
        p.LinearGradient(picture, theme.SkyTop, theme.SkyBottom);
        // The sun steps through 0.25, 0.37, 0.49 and 0.61 of the width, then index 4 starts over.
        var sunX = picture.X + picture.Width * (0.25f + 0.12f * (index % 4));
        p.Circle(new Vector2(sunX, picture.Y + picture.Height * 0.3f), 22, theme.Light);
        var horizon = picture.Y + picture.Height * 0.62f;
        // Centres lie below the horizon, so only the hilltops show: 120 down with radius 150 peaks
        // 30 pixels above it.
        Hill(p, picture, new Vector2(picture.X + picture.Width * 0.25f, horizon + 120), 150, theme.Far);
        Hill(p, picture, new Vector2(picture.X + picture.Width * 0.85f, horizon + 140), 150, theme.Far);
        p.FillRect(new Rect(picture.X, horizon + 40, picture.Width, picture.YMax - horizon - 40), theme.Near);
        Hill(p, picture, new Vector2(picture.X + picture.Width * 0.62f, horizon + 150), 140, theme.Near);
        return new Sprite(p.Done(), pixelsPerUnit: 100f, name: "Photo" + index);
    }

    // A round hill cut at the picture's edges, so the frame stays clean.
    private static void Hill(TexturePainter p, Rect picture, Vector2 centre, float radius, Color color) =>
        p.Shape(picture, (x, y) => MathF.Max(Vector2.Distance(new Vector2(x, y), centre) - radius, TexturePainter.BoxDistance(x, y, picture, 0)), (_, _) => color);
}
