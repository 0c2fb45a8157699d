using System.Numerics;

namespace Tiles.ProgressionMap;

public enum SceneryKind
{
    Tree,
    Bush,
    Flower,
    Rock,

    /// <summary>One of the chapter theme's own items (its landmarks); <see cref="Scenery.Item"/> is its index.</summary>
    ThemeItem,
}

/// <summary>
/// Scatters the scenery of each segment from the segment's global index as seed, so a segment looks the same on
/// every visit. Pieces keep clear of the path, of each other, and stay within the segment's decoration trims.
/// </summary>
public sealed class MapScenery
{
    private readonly ProgressionMapSettings settings;
    private readonly Dictionary<int, Scenery[]> cache = [];

    public MapScenery(ProgressionMapSettings settings) => this.settings = settings;

    /// <summary>The segment template of a band's chapter theme (its theme items and their spacing), when there is one.</summary>
    public Func<ThemeBackgroundModel, MapSegmentTemplate?> TemplateOf { get; set; } = static _ => null;

    /// <summary>The segments of the map, bottom to top (theme items are shared along a band in this order).</summary>
    public Func<IReadOnlyList<MapSegmentModel>> Segments { get; set; } = static () => [];

    /// <summary>Forgets the generated scenery (a new map was built).</summary>
    public void Clear() => cache.Clear();

    /// <summary>
    /// The theme items a segment shows: three spots, right, left, right from bottom to top; each takes the band's next
    /// unused item (the list refills when all were used), so a band shows its items in turn. A spot outside the
    /// segment's trims stays empty and the item waits for the next spot. Worked out from the band's first segment
    /// each time, so the result depends on nothing but the map.
    /// </summary>
    public List<Scenery> ThemeItems(MapSegmentModel segment)
    {
        var result = new List<Scenery>();
        if (segment.ThemeBackgroundModel is not { } band || TemplateOf(band) is not { Landmarks.Count: > 0 } template) return result;
        var items = template.Landmarks;
        var available = new List<int>();
        foreach (var s in Segments())
        {
            if (!ReferenceEquals(s.ThemeBackgroundModel, band)) continue;
            for (var k = 0; k < 3; k++)
            {
                if (available.Count == 0) for (var i = 0; i < items.Count; i++) available.Add(i);
                var index = available[0];
                var item = items[index];
                var x0 = k == 1 ? -template.ElementOffset.X : template.ElementOffset.X;
                var spotY = s.Position.Y + (k - 1) * template.ElementOffset.Y;
                if (spotY > s.TopTrimAmount || spotY < s.BottomTrimAmount) continue;
                available.RemoveAt(0);
                if (!ReferenceEquals(s, segment)) continue;
                var x = s.Position.X + MathF.Sign(x0 == 0 ? -1f : x0) * (MathF.Abs(x0) + MathF.Abs(item.Offset.X));
                result.Add(new Scenery(SceneryKind.ThemeItem, new Vector2(x, spotY + item.Offset.Y), 1f, item.Radius, 0f, index));
            }
            if (ReferenceEquals(s, segment)) break;
        }
        return result;
    }

    /// <summary>Clearance between a piece's edge and the path's centre line.</summary>
    public float MinDistanceFromPath { get; set; } = 80f;

    public static float BaseRadius(SceneryKind kind) => kind switch
    {
        SceneryKind.Tree => 62f,
        SceneryKind.Bush => 40f,
        SceneryKind.Rock => 30f,
        _ => 18f,
    };

    /// <summary>The segment's scenery: its column's, then the side strips' (drawn only where a wide window shows them).</summary>
    public Scenery[] For(MapSegmentModel segment)
    {
        if (cache.TryGetValue(segment.RandomSeed, out var found)) return found;
        var column = Generate(segment);
        return cache[segment.RandomSeed] = [.. column, .. GenerateSides(segment, column)];
    }

    /// <summary>How far, in segment widths, the scenery goes on each side of the column (a 21:9 window's edge).</summary>
    public const float SideReach = 1.6f;

    /// <summary>
    /// The scenery of the ground left and right of the column, which a window wider than the portrait column shows:
    /// the column's kinds at its density, from a seed of their own (the column's pieces stay as they are), clear of
    /// the column's pieces and of each other.
    /// </summary>
    public Scenery[] GenerateSides(MapSegmentModel segment, IReadOnlyList<Scenery> column)
    {
        var low = segment.BottomTrimAmount;
        var high = segment.TopTrimAmount;
        if (high <= low) return [];
        var random = new System.Random(segment.RandomSeed * 104729 + 31);
        var width = settings.segmentSize.X;
        var placed = new List<Scenery>(column);
        foreach (var layer in Layers)
        {
            var count = (int)MathF.Round(layer.Density * SideReach);
            for (var i = 0; i < 2 * count; i++)
            {
                var side = i % 2 == 0 ? -1f : 1f;
                for (var attempt = 0; attempt < 16; attempt++)
                {
                    var x = segment.Position.X + side * width * (0.5f + (float)random.NextDouble() * SideReach);
                    var y = low + (float)random.NextDouble() * (high - low);
                    var s = layer.MinScale + (float)random.NextDouble() * (layer.MaxScale - layer.MinScale);
                    var r = BaseRadius(layer.Kind) * s;
                    var p = new Vector2(x, y);
                    if (y - r * 0.3f < low || y + r > high) continue;
                    if (Overlaps(placed, p, r)) continue;
                    placed.Add(new Scenery(layer.Kind, p, s, r, (float)random.NextDouble()));
                    break;
                }
            }
        }
        var sides = placed.GetRange(column.Count, placed.Count - column.Count);
        sides.Sort(static (a, b) => b.Position.Y.CompareTo(a.Position.Y));
        return [.. sides];
    }

    // The kinds, big to small, with the pieces of each a segment's width holds and their scales.
    private static readonly (SceneryKind Kind, int Density, float MinScale, float MaxScale)[] Layers =
    [
        (SceneryKind.Tree, 7, 0.8f, 1.25f),
        (SceneryKind.Bush, 8, 0.75f, 1.2f),
        (SceneryKind.Rock, 4, 0.7f, 1.1f),
        (SceneryKind.Flower, 16, 0.8f, 1.3f),
    ];

    /// <summary>Layers from big to small; each tries a few spots per piece and leaves out pieces that find none.</summary>
    public Scenery[] Generate(MapSegmentModel segment)
    {
        var random = new System.Random(segment.RandomSeed * 7919 + 17);
        var placed = ThemeItems(segment);
        var width = settings.segmentSize.X;
        var centre = new Vector2(segment.Position.X, segment.Position.Y);
        var low = segment.BottomTrimAmount;
        var high = segment.TopTrimAmount;
        if (high <= low) return [];
        foreach (var layer in Layers)
        {
            for (var i = 0; i < layer.Density; i++)
            {
                for (var attempt = 0; attempt < 16; attempt++)
                {
                    var x = (float)(random.NextDouble() - 0.5) * width;
                    var y = low + (float)random.NextDouble() * (high - low);
                    var s = layer.MinScale + (float)random.NextDouble() * (layer.MaxScale - layer.MinScale);
                    var r = BaseRadius(layer.Kind) * s;
                    var p = new Vector2(x, y);
                    if (y - r * 0.3f < low || y + r > high) continue;
                    if (DistanceToPath(p - centre) < MinDistanceFromPath + r) continue;
                    if (Overlaps(placed, p, r)) continue;
                    placed.Add(new Scenery(layer.Kind, p, s, r, (float)random.NextDouble()));
                    break;
                }
            }
        }
        // Far first: higher pieces are drawn before lower ones, so nearer scenery overlaps what stands behind it.
        placed.Sort(static (a, b) => b.Position.Y.CompareTo(a.Position.Y));
        return [.. placed];
    }

    /// <summary>The distance from a point (relative to the segment's centre) to the path of this and the neighbouring segments.</summary>
    public float DistanceToPath(Vector2 local)
    {
        var h = settings.segmentSize.Y;
        var best = float.MaxValue;
        var points = settings.mainPath.Points;
        for (var k = -1; k <= 1; k++)
        {
            var shift = new Vector2(0, k * h);
            for (var i = 0; i + 1 < points.Count; i++)
                best = MathF.Min(best, DistanceToSegment(local, points[i] + shift, points[i + 1] + shift));
        }
        return best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len2 = d.LengthSquared();
        var t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }

    private static bool Overlaps(List<Scenery> placed, Vector2 p, float r)
    {
        foreach (var e in placed)
            if (Vector2.Distance(e.Position, p) < e.Radius + r) return true;
        return false;
    }
}
