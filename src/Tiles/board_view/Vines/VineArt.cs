/*
 * Supplies the shader and the two sprites that VinesAnimator.Create hangs on each anchor. Both
 * sprites are built on first use and kept in static fields that share one lock, and a callback
 * registered with StaticState empties them again. The drawing itself is handed to TexturePainter
 * as a callback, so reading a sprite only sets up its texture.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>The vines' pictures and shader, painted once: a long leafy stem and a shorter tip with a flower.</summary>
public static class VineArt
{
    private static readonly object Gate = new();
    private static Sprite? longVine;
    private static Sprite? shortVine;

    static VineArt() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            longVine = null;
            shortVine = null;
        }
    });

    /// <summary>The shader of vine materials: "_Appear01", 1 = the whole vine.</summary>
    public static Shader Shader
    {
        get
        {
            // Looking the name up first lets every caller share one registered shader. Its default
            // of 1 is what a material shows when no wipe has set a value.
            if (Shader.Find("Tiles/Vine") is { } found) return found;
            var shader = new Shader("Tiles/Vine").WithFloat(VinesAnimator.AppearProperty, 1f);
            Shader.Register(shader);
            return shader;
        }
    }

    public static Sprite Long
    {
        get
        {
            lock (Gate) return longVine ??= Paint("VineLong", 900, 9, flower: false);
        }
    }

    public static Sprite Short
    {
        get
        {
            lock (Gate) return shortVine ??= Paint("VineShort", 520, 5, flower: true);
        }
    }

    // Painted at the vine's first draw: a board without vines never paints them.
    private static Sprite Paint(string name, int height, int leaves, bool flower)
    {
        const int width = 220;
        var texture = TexturePainter.PaintedLater(width, height, name, Color.Clear, p => Paint(p, width, height, leaves, flower));
        // VineRenderer hangs its quad from the top middle, so this pivot has to agree with it.
        return new Sprite(texture, pivot: new Vector2(0.5f, 1f), pixelsPerUnit: 1f, name: name);
    }

    private static void Paint(TexturePainter p, int width, int height, int leaves, bool flower)
    {
        var stem = ThemePalette.Meadow.Near;
        var dark = Color.Lerp(stem, Color.Black, 0.35f);
        var leaf = Color.Lerp(ThemePalette.Meadow.Main, stem, 0.3f);
        var cx = width / 2f;
        // Centre line of the stem for t from 0 to 1. The sideways swing grows from 10.4 to 36.4
        // pixels, and y ends at height - 34, which leaves room for the flower.
        Vector2 At(float t) => new(cx + MathF.Sin(t * 9f) * 26f * (0.4f + t), 6f + t * (height - 40f));
        for (var i = 0; i < 120; i++)
        {
            // Dividing by 119 makes the 120 circles reach both ends. On the long vine they lie
            // about 7 pixels apart, less than their radius nearly everywhere, so they merge into
            // one stem.
            var t = i / 119f;
            var r = 11f - 5f * t;
            p.Circle(At(t) + new Vector2(2f, 2f), r, dark);
            p.Circle(At(t), r, stem);
        }

        for (var i = 0; i < leaves; i++)
        {
            // Keeps leaves off both ends: with 9 leaves t runs from about 0.06 to 0.91.
            var t = (i + 0.6f) / (leaves + 0.4f);
            var side = i % 2 == 0 ? 1f : -1f;
            var at = At(t) + new Vector2(side * 34f, 0f);
            // The furthest a leaf gets from the stem is 34 + 14 + 24 = 72 pixels; with the largest
            // swing that is 108.4, just inside the half width of 110.
            p.Circle(at + new Vector2(side * 14f, 6f), 24f, dark);
            p.Circle(at, 26f, leaf);
            p.Circle(at + new Vector2(side * 18f, 4f), 18f, leaf);
            p.Line(At(t), at + new Vector2(side * 20f, 4f), 4f, dark);
        }

        if (flower)
        {
            var at = At(1f) + new Vector2(0f, -10f);
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.PI * 2f / 5f;
                p.Circle(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 16f, 14f, ThemePalette.Meadow.Accent);
            }

            p.Circle(at, 10f, ThemePalette.Meadow.Secondary);
        }

    }
}
