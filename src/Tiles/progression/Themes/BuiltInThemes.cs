using System.Numerics;
using Platform;
using Platform.Rendering;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>
/// The eight themes the game carries itself, named by the built-in chapter set's theme keys and in its chapter order.
/// Each paints its game background (a sky, two lines of land and the theme's own motifs) on first use; their map
/// segments are data: the theme's own pieces at fixed spots and the shared decoration layers.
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
            SegmentPrefab = Segment(key),
            GameBackgroundPainter = () => PaintBackgroundAt(key, colors, 1),
        };
    }

    /// <summary>How far, in column widths, the scenery reaches on each side of the map's column (a 21:9 window's edge).</summary>
    public const float SideReach = 1.6f;

    /// <summary>The map's column width, the height of a segment and the width the decoration layers cover.</summary>
    public const float SegmentWidth = 720f, SegmentHeight = 1400f, LayerWidth = SegmentWidth * (1f + 2f * SideReach);

    private static MapSegmentTemplate? defaultSegment;

    /// <summary>The decoration of a chapter without a theme of its own: the shared layers, no theme items.</summary>
    public static MapSegmentTemplate DefaultSegment
    {
        get
        {
            lock (Gate) return defaultSegment ??= new MapSegmentTemplate { Name = "default-segment", PathRectSize = new Vector2(520f, 900f), PathCurvature = 0.55f, Layers = SharedLayers.Value };
        }
    }

    private static MapSegmentTemplate Segment(string key) => new()
    {
        Name = key + "-segment",
        PathRectSize = new Vector2(520f, 900f),
        PathCurvature = 0.55f,
        ElementOffset = new Vector2(300f, 300f),
        Landmarks =
        [
            new MapSegmentElementTemplate(key + "-landmark-0", Landmark(key), 110f, new Vector3(40f, 0f, 0f)),
            new MapSegmentElementTemplate(key + "-landmark-1", Landmark(key), 90f, new Vector3(20f, 30f, 0f)),
            new MapSegmentElementTemplate(key + "-landmark-2", Landmark(key), 100f, new Vector3(30f, -20f, 0f)),
        ],
        Layers = SharedLayers.Value,
    };

    /// <summary>
    /// The scenery every built-in theme shares (one set of element templates, so their copies share pools), drawn in
    /// each chapter's colours: trees, bushes, rocks, flowers and tufts of grass, big to small, across the column and the
    /// ground beside it (the densities are per column width).
    /// </summary>
    private static readonly Lazy<MapLayerTemplate[]> SharedLayers = new(Layers);

    private static MapLayerTemplate[] Layers()
    {
        MapLayerTemplate Layer(string name, SceneryKind look, float radius, int perColumn, float minScale, float maxScale, int order, float fromPath = 80f) => new()
        {
            Name = name,
            Density = (int)MathF.Round(perColumn * (1f + 2f * SideReach)),
            AreaSize = new Vector2(LayerWidth, SegmentHeight),
            MinRandomScale = minScale,
            MaxRandomScale = maxScale,
            UseMapPath = true,
            MinDistanceFromPath = fromPath,
            SortingOrder = order,
            Elements = [new MapSegmentElementTemplate("scenery-" + name, look, radius)],
        };

        return
        [
            Layer("trees", SceneryKind.Tree, 62f, 7, 0.8f, 1.25f, 1),
            Layer("bushes", SceneryKind.Bush, 40f, 8, 0.75f, 1.2f, 1),
            Layer("rocks", SceneryKind.Rock, 30f, 4, 0.7f, 1.1f, 1),
            Layer("flowers", SceneryKind.Flower, 18f, 16, 0.8f, 1.3f, 1),
            Layer("tufts", SceneryKind.Tuft, 16f, 10, 0.8f, 1.3f, 0, fromPath: 60f),
        ];
    }

    /// <summary>Each built-in theme's own piece, painted like the rest of the scenery.</summary>
    private static SceneryKind Landmark(string key) => key switch
    {
        "meadow" => SceneryKind.FlowerBed,
        "seaside" => SceneryKind.Sailboat,
        "orchard" => SceneryKind.FruitTree,
        "canyon" => SceneryKind.Mesa,
        "harbour" => SceneryKind.Lighthouse,
        "glacier" => SceneryKind.IcePeak,
        "lantern_festival" => SceneryKind.LanternPost,
        _ => SceneryKind.StarBush,
    };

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

    /// <summary>The largest scale a background is painted at (a wide monitor shows it about four times its size).</summary>
    public const int MaxBackgroundScale = 4;

    // The larger copies painted or under way, the most recently asked for last; a few are kept (a window changes size
    // rarely). A copy under way is painted a band a frame by whoever shows it, so the list is the calling thread's own:
    // the game's main thread has one, and engines on other threads (tests run several at once) never step the same copy.
    [ThreadStatic] private static List<(string Key, int Scale, PictureInSlices Picture)>? largerBackgrounds;
    private const int LargerBackgroundsKept = 4;

    static BuiltInThemes() => Platform.StaticState.Register(() => largerBackgrounds?.Clear());

    /// <summary>
    /// The picture at its own size; shown larger than its pixels, it is painted larger (a band a frame), so a wide
    /// window shows crisp edges rather than an upscaled picture.
    /// </summary>
    private static Sprite PaintBackgroundAt(string key, ThemeColors colors, int scale)
    {
        var sprite = Slices(key, colors, scale).Finish();
        sprite.PaintedLarger = LargerOf(key, colors);
        return sprite;
    }

    private static Func<int, PictureInSlices> LargerOf(string key, ThemeColors colors) => k =>
    {
        k = Math.Clamp(k, 1, MaxBackgroundScale);
        var kept = largerBackgrounds ??= new List<(string Key, int Scale, PictureInSlices Picture)>();
        var i = kept.FindIndex(e => e.Scale == k && e.Key == key);
        var entry = i >= 0 ? kept[i] : (key, k, Slices(key, colors, k));
        if (i >= 0) kept.RemoveAt(i);
        kept.Add(entry);
        if (kept.Count > LargerBackgroundsKept) kept.RemoveAt(0);
        return entry.Item3;
    };

    private static PictureInSlices Slices(string key, ThemeColors colors, int scale) =>
        new(BackgroundWidth, BackgroundHeight, scale, "game-background-" + key + (scale > 1 ? "@" + scale.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""),
            p => PaintBackground(p, key, colors, scale),
            texture =>
            {
                var sprite = new Sprite(texture, null, new Vector2(0.5f, 0.5f), 100f * scale, name: "game-background-" + key);
                if (scale > 1) sprite.PaintedLarger = LargerOf(key, colors);
                return sprite;
            }, rowsPerBand: scale > 1 ? 32 : int.MaxValue);

    /// <summary>The picture behind the board: the theme's sky, a far and a near line of land, and its motifs.</summary>
    private static void PaintBackground(TexturePainter p, string key, ThemeColors colors, int scale)
    {
        const int w = BackgroundWidth, h = BackgroundHeight;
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
        p.Polygon(Ridge(w, h * 0.74f, key == "glacier" || key == "canyon" ? 70f : 30f, key == "canyon" ? 3 : 6, random, sharp: key is "glacier" or "canyon", scale), colors.Far);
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
        p.Polygon(Ridge(w, nearTop, 18f, 4, random, sharp: false, scale), key is "seaside" ? colors.Near : key is "harbour" ? new Color(0.36f, 0.3f, 0.28f) : colors.Near);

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

    }

    // A band of land from the given height to the bottom, with a rolling (or peaked) top edge.
    private static Vector2[] Ridge(int w, float top, float amplitude, int bumps, Random random, bool sharp, float scale)
    {
        // Finer on a larger copy, so the edge stays a curve however large it is shown.
        var steps = 36 * Math.Max(1, (int)MathF.Round(scale));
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
