using System.Numerics;
using Platform;

namespace Tiles.ProgressionMap;

/// <summary>
/// Works out each segment's scenery from its template and its global index as seed, so a segment looks the same on
/// every visit: first the theme items at their fixed spots, then each decoration layer of the template in order, each
/// element kept clear of the path, of the theme items, of the earlier layers and of the layer's masks, and inside the
/// segment's decoration trims. The result depends only on the map, never on the order segments are visited in.
/// </summary>
public sealed class MapScenery
{
    private readonly ProgressionMapSettings settings;
    private readonly Dictionary<int, Scenery[]> cache = [];

    public MapScenery(ProgressionMapSettings settings) => this.settings = settings;

    /// <summary>The segment template of a band's chapter theme, when it has one; others wear <see cref="DefaultTemplate"/>.</summary>
    public Func<ThemeBackgroundModel, MapSegmentTemplate?> TemplateOf { get; set; } = static _ => null;

    /// <summary>The segments of the map, bottom to top (theme items are shared along a band in this order).</summary>
    public Func<IReadOnlyList<MapSegmentModel>> Segments { get; set; } = static () => [];

    /// <summary>The segment of a chapter without a theme of its own: the built-in decoration layers, no theme items.</summary>
    public static MapSegmentTemplate DefaultTemplate => BuiltInThemes.DefaultSegment;

    /// <summary>Forgets the generated scenery (a new map was built).</summary>
    public void Clear() => cache.Clear();

    public MapSegmentTemplate TemplateFor(MapSegmentModel segment) =>
        segment.ThemeBackgroundModel is { } band && TemplateOf(band) is { } template ? template : DefaultTemplate;

    /// <summary>
    /// The theme items a segment shows: three spots, right, left, right from bottom to top; each takes the band's next
    /// unused item (the list refills when all were used), so a band shows its items in turn. A spot outside the
    /// segment's trims stays empty and the item waits for the next spot. Worked out from the band's first segment
    /// each time, so the result depends on nothing but the map.
    /// </summary>
    public List<Scenery> ThemeItems(MapSegmentModel segment)
    {
        var result = new List<Scenery>();
        if (segment.ThemeBackgroundModel is not { } band || TemplateFor(segment) is not { Landmarks.Count: > 0 } template) return result;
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
                result.Add(new Scenery(SceneryKind.ThemeItem, new Vector2(x, spotY + item.Offset.Y), 1f, item.Radius, 0.2f + 0.3f * index, index)
                {
                    Template = item,
                });
            }
            if (ReferenceEquals(s, segment)) break;
        }
        return result;
    }

    /// <summary>The segment's scenery, worked out on its first request.</summary>
    public Scenery[] For(MapSegmentModel segment)
    {
        if (cache.TryGetValue(segment.RandomSeed, out var found)) return found;
        return cache[segment.RandomSeed] = Generate(segment);
    }

    /// <summary>The theme items, then every layer's elements in layer order (each tagged with its layer).</summary>
    public Scenery[] Generate(MapSegmentModel segment)
    {
        var placed = ThemeItems(segment);
        var low = segment.BottomTrimAmount;
        var high = segment.TopTrimAmount;
        if (high <= low) return [];
        var template = TemplateFor(segment);
        var centre = new Vector2(segment.Position.X, segment.Position.Y);
        var layer = new List<Scenery>();
        for (var i = 0; i < template.Layers.Count; i++)
        {
            var definition = template.Layers[i];
            layer.Clear();
            ScatterLayer(definition, i, segment.RandomSeed, centre, low, high, placed, MaskedBy(template, definition, placed), PathOf(definition), settings.segmentSize.Y, layer);
            placed.AddRange(layer);
        }
        return [.. placed];
    }

    public float SegmentHeight => settings.segmentSize.Y;

    /// <summary>The path a layer keeps away from: its own, the map's road, or none.</summary>
    public MapPath? PathOf(MapLayerTemplate layer) => layer.PathAsset ?? (layer.UseMapPath ? settings.mainPath : null);

    // The elements placed so far by the layers a layer is masked by.
    private static List<Scenery> MaskedBy(MapSegmentTemplate template, MapLayerTemplate layer, List<Scenery> placed)
    {
        var masks = new List<Scenery>();
        if (layer.MaskLayers.Count == 0) return masks;
        foreach (var e in placed)
        {
            if (e.Layer < 0 || e.Layer >= template.Layers.Count) continue;
            foreach (var name in layer.MaskLayers)
            {
                if (!string.Equals(template.Layers[e.Layer].Name, name, StringComparison.Ordinal)) continue;
                masks.Add(e);
                break;
            }
        }
        return masks;
    }

    /// <summary>A layer's own random sequence: from the segment's seed, different for each layer of the segment.</summary>
    public static int LayerSeed(int segmentSeed, int layerIndex) => unchecked(segmentSeed * 7919 + 17 + layerIndex * 104729);

    /// <summary>
    /// Places one layer's elements: element i uses template i modulo the template count (nothing when there is none or
    /// one is missing); each gets up to the layer's attempts, each try drawing x across the area, y between the trims
    /// and a scale, in that order. A try is kept when the element stays within the trims (its crown below the top, its
    /// foot no more than a third of its radius below the bottom), clear of the path, of the reserved elements (unless
    /// the layer ignores them), of its own layer (unless it may overlap) and of its mask layers; a kept one then draws its
    /// turn on each axis and its colour variation. An element no try fits is left out.
    /// </summary>
    public static void ScatterLayer(MapLayerTemplate layer, int layerIndex, int segmentSeed, Vector2 centre, float low, float high,
        IReadOnlyList<Scenery> reserved, IReadOnlyList<Scenery> masks, MapPath? path, float segmentHeight, List<Scenery> into)
    {
        var templates = layer.Elements;
        if (templates.Count == 0 || layer.Density <= 0) return;
        for (var i = 0; i < templates.Count; i++)
            if (templates[i] is null) return;
        var random = new SeededRandom(LayerSeed(segmentSeed, layerIndex));
        var firstOwn = into.Count;
        var area = layer.AreaSize;
        for (var n = 0; n < layer.Density; n++)
        {
            var template = templates[n % templates.Count]!;
            for (var attempt = 0; attempt < layer.MaxAttempts; attempt++)
            {
                var x = centre.X + random.Range(-area.X / 2f, area.X / 2f);
                var y = random.Range(low, high);
                var s = random.Range(layer.MinRandomScale, layer.MaxRandomScale);
                var r = template.Radius * s;
                var p = new Vector2(x, y);
                if (y + r > high || y - r * 0.3f < low) continue;
                if (path is not null && DistanceToPath(path, p - centre, segmentHeight) < layer.MinDistanceFromPath + r) continue;
                if (!layer.IgnoreReservedBounds && Overlaps(reserved, 0, p, r)) continue;
                if (!layer.CanOverlap && Overlaps(into, firstOwn, p, r)) continue;
                if (Overlaps(masks, 0, p, r)) continue;
                var min = layer.MinRandomRotation;
                var max = layer.MaxRandomRotation;
                var rotation = new Vector3(random.Range(min.X, max.X), random.Range(min.Y, max.Y), random.Range(min.Z, max.Z));
                into.Add(new Scenery(template.Look, p, s, r, random.Value) { Template = template, Rotation = rotation, Layer = layerIndex });
                break;
            }
        }
    }

    /// <summary>The distance from a point (relative to the segment's centre) to the path of this and the neighbouring segments.</summary>
    public static float DistanceToPath(MapPath path, Vector2 local, float segmentHeight)
    {
        var best = float.MaxValue;
        var points = path.Points;
        for (var k = -1; k <= 1; k++)
        {
            var shift = new Vector2(0, k * segmentHeight);
            for (var i = 0; i + 1 < points.Count; i++)
                best = MathF.Min(best, DistanceToSegment(local, points[i] + shift, points[i + 1] + shift));
        }
        return best;
    }

    /// <summary>The distance to the map's road of this and the neighbouring segments.</summary>
    public float DistanceToPath(Vector2 local) => DistanceToPath(settings.mainPath, local, settings.segmentSize.Y);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len2 = d.LengthSquared();
        var t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }

    private static bool Overlaps(IReadOnlyList<Scenery> placed, int from, Vector2 p, float r)
    {
        for (var i = from; i < placed.Count; i++)
            if (Vector2.Distance(placed[i].Position, p) < placed[i].Radius + r) return true;
        return false;
    }
}
