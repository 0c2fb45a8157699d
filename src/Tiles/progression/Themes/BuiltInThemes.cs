using System.Numerics;
using Platform;
using Platform.Rendering;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>
/// The eight themes the game carries itself, named by the built-in chapter set's theme keys and in its chapter order.
/// Each paints its game background (a sky, two lines of land and the theme's own motifs) and its segment's landmarks
/// on first use.
/// </summary>
public static class BuiltInThemes
{
    public const int BackgroundWidth = 360;
    public const int BackgroundHeight = 640;

    /// <summary>The theme keys, in the built-in chapter order.</summary>
    public static readonly string[] Keys = ["meadow", "seaside", "orchard", "canyon", "harbour", "glacier", "lantern_festival", "starlit_garden"];

    private static readonly object Gate = new();
    private static ThemeAssetsContainer? container;

    /// <summary>The built-in themes as one container, made once.</summary>
    public static ThemeAssetsContainer Container
    {
        get
        {
            lock (Gate) return container ??= new ThemeAssetsContainer(Keys.Select(Create).ToList());
        }
    }

    public static ThemeColors ColorsOf(string key) => key switch
    {
        "meadow" => ThemePalette.Meadow,
        "seaside" => ThemePalette.Seaside,
        "orchard" => ThemePalette.Orchard,
        "canyon" => ThemePalette.Canyon,
        "harbour" => ThemePalette.Harbour,
        "glacier" => ThemePalette.Glacier,
        "lantern_festival" => ThemePalette.LanternFestival,
        "starlit_garden" => ThemePalette.StarlitGarden,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "not a built-in theme"),
    };

    private static ThemeAsset Create(string key)
    {
        var colors = ColorsOf(key);
        return new ThemeAsset
        {
            Name = key,
            MainColor = colors.Main,
            SecondaryColor = colors.Secondary,
            SegmentPrefab = Segment(key, colors),
            GameBackgroundPainter = () => PaintBackground(key, colors),
        };
    }

    private static MapSegmentTemplate Segment(string key, ThemeColors colors)
    {
        var motif = Motif(key);
        MapSegmentElementTemplate Element(string name, Motifs kind, float size, Color color, Vector3 offset = default) =>
            new(key + "-" + name, () => PaintElement(key + "-" + name, kind, size, color, colors), size * 0.5f, offset);

        return new MapSegmentTemplate
        {
            Name = key + "-segment",
            PathRectSize = new Vector2(520f, 900f),
            PathCurvature = 0.55f,
            ElementOffset = new Vector2(300f, 300f),
            Landmarks =
            [
                Element("landmark-0", motif, 220f, colors.Accent, new Vector3(40f, 0f, 0f)),
                Element("landmark-1", motif, 180f, colors.Secondary, new Vector3(20f, 30f, 0f)),
                Element("landmark-2", motif, 200f, colors.Light, new Vector3(30f, -20f, 0f)),
            ],
            Layers =
            [
                new MapLayerTemplate
                {
                    Name = "large",
                    Density = 4,
                    AreaSize = new Vector2(1000f, 900f),
                    MinRandomScale = 0.8f,
                    MaxRandomScale = 1.2f,
                    MinDistanceFromPath = 80f,
                    SortingOrder = 1,
                    Elements = [Element("bush", Motifs.Bush, 120f, colors.Near), Element("bush-light", Motifs.Bush, 100f, colors.Far)],
                },
                new MapLayerTemplate
                {
                    Name = "small",
                    Density = 10,
                    AreaSize = new Vector2(1000f, 900f),
                    MinRandomScale = 0.6f,
                    MaxRandomScale = 1f,
                    MaxRandomRotation = new Vector3(0f, 0f, 20f),
                    MinRandomRotation = new Vector3(0f, 0f, -20f),
                    MinDistanceFromPath = 50f,
                    SortingOrder = 2,
                    Elements = [Element("dot", Motifs.Sparkle, 40f, colors.Light), Element("dot-accent", Motifs.Sparkle, 36f, colors.Accent)],
                },
            ],
        };
    }

    private enum Motifs
    {
        Flower,
        Wave,
        Tree,
        Mesa,
        Lighthouse,
        Peak,
        Lantern,
        Star,
        Bush,
        Sparkle,
    }

    private static Motifs Motif(string key) => key switch
    {
        "meadow" => Motifs.Flower,
        "seaside" => Motifs.Wave,
        "orchard" => Motifs.Tree,
        "canyon" => Motifs.Mesa,
        "harbour" => Motifs.Lighthouse,
        "glacier" => Motifs.Peak,
        "lantern_festival" => Motifs.Lantern,
        _ => Motifs.Star,
    };

    private static Sprite PaintElement(string name, Motifs kind, float size, Color color, ThemeColors colors)
    {
        var px = Math.Max(16, (int)(size / 2));
        var p = TexturePainter.Create(px, px, name);
        var s = px;
        var c = new Vector2(s / 2f, s / 2f);
        switch (kind)
        {
            case Motifs.Flower:
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.Tau / 5;
                    p.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.22f, s * 0.17f, color);
                }

                p.Circle(c, s * 0.13f, colors.Light);
                break;
            case Motifs.Tree:
                p.FillRect(new Rect(s * 0.44f, s * 0.55f, s * 0.12f, s * 0.4f), new Color(0.45f, 0.3f, 0.18f));
                p.Circle(new Vector2(s * 0.5f, s * 0.42f), s * 0.32f, colors.Near);
                for (var i = 0; i < 4; i++) p.Circle(new Vector2(s * (0.34f + 0.1f * i), s * (0.34f + 0.08f * (i % 2))), s * 0.05f, color);
                break;
            case Motifs.Mesa:
                p.Polygon([new(s * 0.1f, s * 0.9f), new(s * 0.25f, s * 0.35f), new(s * 0.75f, s * 0.35f), new(s * 0.9f, s * 0.9f)], colors.Far);
                p.FillRect(new Rect(s * 0.25f, s * 0.35f, s * 0.5f, s * 0.06f), colors.Secondary);
                break;
            case Motifs.Lighthouse:
                p.Polygon([new(s * 0.38f, s * 0.92f), new(s * 0.44f, s * 0.25f), new(s * 0.56f, s * 0.25f), new(s * 0.62f, s * 0.92f)], Color.White);
                p.FillRect(new Rect(s * 0.41f, s * 0.5f, s * 0.18f, s * 0.08f), color);
                p.Circle(new Vector2(s * 0.5f, s * 0.2f), s * 0.09f, colors.Light);
                break;
            case Motifs.Peak:
                p.Polygon([new(s * 0.05f, s * 0.92f), new(s * 0.5f, s * 0.1f), new(s * 0.95f, s * 0.92f)], colors.Far);
                p.Polygon([new(s * 0.36f, s * 0.36f), new(s * 0.5f, s * 0.1f), new(s * 0.64f, s * 0.36f)], Color.White);
                break;
            case Motifs.Lantern:
                p.Line(new Vector2(s * 0.5f, 0), new Vector2(s * 0.5f, s * 0.2f), s * 0.03f, colors.Near);
                p.RadialGradient(c, s * 0.48f, colors.Light.WithAlpha(0.6f), colors.Light.WithAlpha(0f));
                p.RoundedRect(new Rect(s * 0.28f, s * 0.2f, s * 0.44f, s * 0.6f), s * 0.2f, color);
                p.FillRect(new Rect(s * 0.36f, s * 0.16f, s * 0.28f, s * 0.06f), colors.Secondary);
                p.FillRect(new Rect(s * 0.36f, s * 0.78f, s * 0.28f, s * 0.06f), colors.Secondary);
                break;
            case Motifs.Wave:
                for (var i = 0; i < 3; i++) p.CircleOutline(new Vector2(s * (0.25f + 0.25f * i), s * 0.6f), s * 0.14f, s * 0.05f, color);
                break;
            case Motifs.Bush:
                p.Circle(new Vector2(s * 0.35f, s * 0.6f), s * 0.24f, color);
                p.Circle(new Vector2(s * 0.62f, s * 0.58f), s * 0.28f, color);
                p.Circle(new Vector2(s * 0.5f, s * 0.42f), s * 0.24f, color);
                break;
            case Motifs.Sparkle:
                p.Polygon([new(s * 0.5f, s * 0.05f), new(s * 0.6f, s * 0.4f), new(s * 0.95f, s * 0.5f), new(s * 0.6f, s * 0.6f),
                    new(s * 0.5f, s * 0.95f), new(s * 0.4f, s * 0.6f), new(s * 0.05f, s * 0.5f), new(s * 0.4f, s * 0.4f)], color);
                break;
            default:
                Star(p, c, s * 0.45f, s * 0.2f, color);
                break;
        }

        return new Sprite(p.Done(), null, new Vector2(0.5f, 0.5f), 0.5f, name: name);
    }

    private static void Star(TexturePainter p, Vector2 c, float outer, float inner, Color color)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        p.Polygon(points, color);
    }

    /// <summary>The picture behind the board: the theme's sky, a far and a near line of land, and its motifs.</summary>
    private static Sprite PaintBackground(string key, ThemeColors colors)
    {
        const int w = BackgroundWidth, h = BackgroundHeight;
        var p = TexturePainter.Create(w, h, "game-background-" + key);
        var random = new Random(key.Aggregate(17, (a, ch) => a * 31 + ch));
        p.LinearGradient(new Rect(0, 0, w, h), colors.SkyTop, colors.SkyBottom, 90f);
        var night = key is "lantern_festival" or "starlit_garden";

        // Sun, moon or stars high in the sky.
        if (night)
        {
            for (var i = 0; i < 60; i++)
            {
                var at = new Vector2((float)random.NextDouble() * w, (float)random.NextDouble() * h * 0.6f);
                p.Circle(at, 0.6f + (float)random.NextDouble() * 1.6f, colors.Light.WithAlpha(0.35f + (float)random.NextDouble() * 0.6f));
            }

            p.RadialGradient(new Vector2(w * 0.76f, h * 0.12f), 60f, colors.Light.WithAlpha(0.45f), colors.Light.WithAlpha(0f));
            p.Circle(new Vector2(w * 0.76f, h * 0.12f), 24f, colors.Light);
            p.Circle(new Vector2(w * 0.79f, h * 0.11f), 21f, colors.SkyTop);
        }
        else
        {
            p.RadialGradient(new Vector2(w * 0.78f, h * 0.1f), 90f, colors.Light.WithAlpha(0.7f), colors.Light.WithAlpha(0f));
            p.Circle(new Vector2(w * 0.78f, h * 0.1f), 30f, colors.Light);
            for (var i = 0; i < 4; i++)
            {
                var cloud = new Vector2((float)random.NextDouble() * w, h * (0.06f + 0.09f * i));
                var white = Color.White.WithAlpha(0.55f);
                p.Circle(cloud, 16f, white).Circle(cloud + new Vector2(18f, 4f), 13f, white).Circle(cloud + new Vector2(-17f, 5f), 11f, white);
            }
        }

        // Far land, shaped by the theme.
        p.Polygon(Ridge(w, h * 0.74f, key == "glacier" || key == "canyon" ? 70f : 30f, key == "canyon" ? 3 : 6, random, sharp: key is "glacier" or "canyon"), colors.Far);
        if (key == "glacier")
        {
            foreach (var x in new[] { 0.2f, 0.55f, 0.85f }) p.Circle(new Vector2(w * x, h * 0.66f), 12f, Color.White.WithAlpha(0.8f));
        }

        // Water for the two coastal themes.
        if (key is "seaside" or "harbour")
        {
            p.LinearGradient(new Rect(0, h * 0.76f, w, h * 0.24f), colors.Far, colors.Near, 90f);
            for (var i = 0; i < 14; i++)
            {
                var y = h * 0.79f + i * 9f;
                var x = (float)random.NextDouble() * w;
                p.Line(new Vector2(x, y), new Vector2(x + 26f, y), 2f, Color.White.WithAlpha(0.35f));
            }
        }

        // Near land.
        var nearTop = key is "seaside" ? h * 0.9f : key is "harbour" ? h * 0.93f : h * 0.82f;
        p.Polygon(Ridge(w, nearTop, 18f, 4, random, sharp: false), key is "seaside" ? colors.Near : key is "harbour" ? new Color(0.36f, 0.3f, 0.28f) : colors.Near);

        // The theme's own motifs along the land.
        switch (key)
        {
            case "meadow":
                for (var i = 0; i < 22; i++)
                {
                    var at = new Vector2((float)random.NextDouble() * w, h * (0.85f + 0.14f * (float)random.NextDouble()));
                    var petal = i % 3 == 0 ? colors.Light : colors.Accent;
                    for (var k = 0; k < 5; k++) p.Circle(at + new Vector2(MathF.Cos(k * 1.256f), MathF.Sin(k * 1.256f)) * 4f, 3.2f, petal);
                    p.Circle(at, 2.4f, colors.Secondary);
                }

                break;
            case "orchard":
                for (var i = 0; i < 5; i++)
                {
                    var x = w * (0.1f + 0.2f * i);
                    var y = h * (0.8f + 0.03f * (i % 2));
                    p.FillRect(new Rect(x - 4f, y, 8f, 36f), new Color(0.45f, 0.3f, 0.18f));
                    p.Circle(new Vector2(x, y - 6f), 28f, colors.Near);
                    for (var k = 0; k < 4; k++) p.Circle(new Vector2(x - 14f + 9f * k, y - 10f + 6f * (k % 2)), 4f, colors.Accent);
                }

                break;
            case "canyon":
                for (var i = 0; i < 6; i++)
                {
                    var x = (float)random.NextDouble() * w;
                    var y = h * (0.86f + 0.1f * (float)random.NextDouble());
                    p.RoundedRect(new Rect(x - 3f, y - 22f, 6f, 26f), 3f, colors.Accent);
                    p.RoundedRect(new Rect(x - 11f, y - 14f, 5f, 10f), 2.5f, colors.Accent);
                }

                break;
            case "seaside":
                p.Polygon([new(w * 0.2f, h * 0.78f), new(w * 0.26f, h * 0.71f), new(w * 0.26f, h * 0.78f)], Color.White);
                p.Line(new Vector2(w * 0.26f, h * 0.7f), new Vector2(w * 0.26f, h * 0.79f), 2f, new Color(0.4f, 0.3f, 0.2f));
                p.Polygon([new(w * 0.15f, h * 0.79f), new(w * 0.33f, h * 0.79f), new(w * 0.3f, h * 0.8f), new(w * 0.18f, h * 0.8f)], colors.Accent);
                for (var i = 0; i < 6; i++) p.Circle(new Vector2((float)random.NextDouble() * w, h * 0.95f), 4f, colors.Light);
                break;
            case "harbour":
                p.Polygon([new(w * 0.8f, h * 0.93f), new(w * 0.83f, h * 0.62f), new(w * 0.89f, h * 0.62f), new(w * 0.92f, h * 0.93f)], Color.White);
                p.FillRect(new Rect(w * 0.815f, h * 0.72f, w * 0.09f, h * 0.025f), colors.Accent);
                p.RadialGradient(new Vector2(w * 0.86f, h * 0.6f), 40f, colors.Light.WithAlpha(0.7f), colors.Light.WithAlpha(0f));
                p.Circle(new Vector2(w * 0.86f, h * 0.605f), 8f, colors.Light);
                for (var i = 0; i < 3; i++)
                {
                    var x = w * (0.12f + 0.2f * i);
                    p.Polygon([new(x, h * 0.82f), new(x + 40f, h * 0.82f), new(x + 34f, h * 0.84f), new(x + 6f, h * 0.84f)], colors.Secondary);
                    p.Line(new Vector2(x + 20f, h * 0.82f), new Vector2(x + 20f, h * 0.77f), 2f, new Color(0.3f, 0.22f, 0.18f));
                }

                break;
            case "glacier":
                for (var i = 0; i < 40; i++) p.Circle(new Vector2((float)random.NextDouble() * w, (float)random.NextDouble() * h), 1.2f + (float)random.NextDouble() * 1.8f, Color.White.WithAlpha(0.8f));
                for (var i = 0; i < 4; i++)
                {
                    var x = w * (0.08f + 0.28f * i);
                    p.Polygon([new(x, h * 0.9f), new(x + 14f, h * 0.82f), new(x + 28f, h * 0.9f)], new Color(0.22f, 0.42f, 0.44f));
                }

                break;
            case "lantern_festival":
                for (var i = 0; i < 7; i++)
                {
                    var x = w * (0.08f + 0.14f * i);
                    var y = h * (0.2f + 0.05f * (i % 3));
                    p.Line(new Vector2(x, 0), new Vector2(x, y - 14f), 1.2f, colors.Far);
                    p.RadialGradient(new Vector2(x, y), 30f, colors.Light.WithAlpha(0.5f), colors.Light.WithAlpha(0f));
                    p.RoundedRect(new Rect(x - 10f, y - 14f, 20f, 28f), 9f, i % 2 == 0 ? colors.Accent : colors.Secondary);
                }

                for (var i = 0; i < 4; i++)
                {
                    var x = w * (0.05f + 0.26f * i);
                    p.Polygon([new(x, h * 0.82f), new(x + 20f, h * 0.74f), new(x + 40f, h * 0.82f)], colors.Near);
                    p.FillRect(new Rect(x + 6f, h * 0.82f, 28f, 22f), colors.Near);
                    p.FillRect(new Rect(x + 15f, h * 0.83f, 10f, 10f), colors.Light.WithAlpha(0.8f));
                }

                break;
            default:
                for (var i = 0; i < 16; i++)
                {
                    var at = new Vector2((float)random.NextDouble() * w, h * (0.86f + 0.12f * (float)random.NextDouble()));
                    p.RadialGradient(at, 10f, colors.Secondary.WithAlpha(0.8f), colors.Secondary.WithAlpha(0f));
                    p.Circle(at, 2f, colors.Light);
                }

                for (var i = 0; i < 5; i++) Star(p, new Vector2(w * (0.1f + 0.2f * i), h * (0.3f + 0.06f * (i % 2))), 7f, 3f, colors.Light);
                break;
        }

        return new Sprite(p.Done(), null, new Vector2(0.5f, 0.5f), 100f, name: "game-background-" + key);
    }

    // A band of land from the given height to the bottom, with a rolling (or peaked) top edge.
    private static Vector2[] Ridge(int w, float top, float amplitude, int bumps, Random random, bool sharp)
    {
        const int steps = 36;
        var points = new List<Vector2>(steps + 3);
        var phase = (float)random.NextDouble() * MathF.Tau;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var wave = MathF.Sin(t * bumps * MathF.PI + phase);
            if (sharp) wave = 1f - 2f * MathF.Abs(MathF.Asin(wave) / (MathF.PI / 2f)) * 0.5f;
            points.Add(new Vector2(t * w, top - amplitude * wave));
        }

        points.Add(new Vector2(w, BackgroundHeight));
        points.Add(new Vector2(0, BackgroundHeight));
        return points.ToArray();
    }
}
