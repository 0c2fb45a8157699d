using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// One decoration layer of a segment (a child of the segment's object): the elements its template places, shown as
/// pooled copies while the segment is near the camera and handed back when it leaves.
/// </summary>
public sealed class MapLayer : Component
{
    private readonly List<Scenery> visibleElementModels = [];
    private readonly List<MapSegmentElement> visibleElements = [];
    private IReadOnlyList<Scenery> mapSegmentElementModels = [];
    private MapSegmentElementPoolContainer? pool;
    private MapSegment? segment;
    private IReadOnlyList<MapSegmentElementTemplate?>? elements;
    private IReadOnlyList<string>? masks;

    public MapLayerTemplate Template { get; private set; } = null!;

    public int Index { get; private set; }

    public int Seed { get; private set; }

    /// <summary>The lowest and highest map y the layer's elements may use.</summary>
    public float BottomTrimPosition { get; private set; }

    public float TopTrimPosition { get; private set; }

    public int Density => Template.Density;

    public Vector2 AreaSize => Template.AreaSize;

    public IReadOnlyList<MapSegmentElementTemplate?> Elements => elements ?? Template.Elements;

    /// <summary>The elements this layer placed.</summary>
    public IReadOnlyList<Scenery> VisibleElements => visibleElementModels;

    /// <summary>The same elements, as the ones the next layers keep clear of.</summary>
    public IReadOnlyList<Scenery> BorderElements => visibleElementModels;

    /// <summary>The elements reserved before this layer (the theme items and the earlier layers').</summary>
    public IReadOnlyList<Scenery> MapSegmentElements => mapSegmentElementModels;

    /// <summary>The copies on show.</summary>
    public IReadOnlyList<MapSegmentElement> ShownElements => visibleElements;

    internal static MapLayer Create(MapSegment segment, MapLayerTemplate template, int index)
    {
        var go = new GameObject(template.Name, segment.Transform);
        var layer = go.AddComponent<MapLayer>();
        layer.segment = segment;
        layer.Template = template;
        layer.Index = index;
        return layer;
    }

    /// <summary>An editor's change of the element templates (null: the template's own).</summary>
    public void SetElements(IReadOnlyList<MapSegmentElementTemplate?>? templates) => elements = templates;

    /// <summary>An editor's change of the layers masking this one (null: the template's own).</summary>
    public void SetMasks(IReadOnlyList<string>? layerNames) => masks = layerNames;

    /// <summary>Takes the segment's seed, the reserved elements and the trims, then places the elements.</summary>
    public void Initialize(int randomSeed, IReadOnlyList<Scenery> segmentElementModels, float trimWorldMinY, float trimWorldMaxY, MapSegmentElementPoolContainer? elementPoolContainer)
    {
        Seed = randomSeed;
        mapSegmentElementModels = segmentElementModels;
        BottomTrimPosition = trimWorldMinY;
        TopTrimPosition = trimWorldMaxY;
        pool = elementPoolContainer;
        Populate();
    }

    /// <summary>Places the layer's elements again from its seed (the shown copies go back first).</summary>
    public void Populate()
    {
        HideMapElements();
        visibleElementModels.Clear();
        if (segment?.Model is not { } model || segment.Generator is not { } scenery) return;
        var template = elements is null && masks is null ? Template : With(Template, elements, masks);
        var centre = new Vector2(model.Position.X, model.Position.Y);
        var maskModels = new List<Scenery>();
        foreach (var e in mapSegmentElementModels)
        {
            if (e.Layer < 0 || e.Layer >= segment.Layers.Count) continue;
            foreach (var name in template.MaskLayers)
                if (string.Equals(segment.Layers[e.Layer].Template.Name, name, StringComparison.Ordinal)) maskModels.Add(e);
        }
        MapScenery.ScatterLayer(template, Index, Seed, centre, BottomTrimPosition, TopTrimPosition, mapSegmentElementModels, maskModels,
            scenery.PathOf(template), scenery.SegmentHeight, visibleElementModels);
    }

    private static MapLayerTemplate With(MapLayerTemplate t, IReadOnlyList<MapSegmentElementTemplate?>? elements, IReadOnlyList<string>? masks) => new()
    {
        Name = t.Name, Density = t.Density, MaxAttempts = t.MaxAttempts, AreaSize = t.AreaSize, CanOverlap = t.CanOverlap,
        IgnoreReservedBounds = t.IgnoreReservedBounds, MaskLayers = masks ?? t.MaskLayers, MinRandomRotation = t.MinRandomRotation,
        MaxRandomRotation = t.MaxRandomRotation, MinRandomScale = t.MinRandomScale, MaxRandomScale = t.MaxRandomScale, PathAsset = t.PathAsset,
        UseMapPath = t.UseMapPath, MinDistanceFromPath = t.MinDistanceFromPath, SortingOrder = t.SortingOrder, Elements = elements ?? t.Elements,
    };

    /// <summary>Takes a pooled copy for every placed element.</summary>
    public void ShowMapElements() => ShowMapElements(0f, float.MaxValue);

    /// <summary>Takes a pooled copy for every placed element within <paramref name="reach"/> of x <paramref name="centreX"/>.</summary>
    public void ShowMapElements(float centreX, float reach)
    {
        if (visibleElements.Count > 0 || segment is null) return;
        var origin = segment.Model?.Position ?? Vector3.Zero;
        for (var i = 0; i < visibleElementModels.Count; i++)
        {
            var e = visibleElementModels[i];
            if (e.Template is not { } template || MathF.Abs(e.Position.X - centreX) > reach + e.Radius) continue;
            // A pooled copy stays under its pool's holder (at the map's origin) and stands at its map position.
            var copy = pool is not null ? pool.Spawn(template) : MapSegmentElement.Create(Transform, template);
            copy.Show(segment, e, pool is not null ? new Vector3(e.Position, 0f) : new Vector3(e.Position.X - origin.X, e.Position.Y - origin.Y, 0f));
            copy.SetSpriteLayer(Template.SortingOrder);
            visibleElements.Add(copy);
        }
    }

    /// <summary>Hands every copy back to its pool.</summary>
    public void HideMapElements()
    {
        for (var i = 0; i < visibleElements.Count; i++)
        {
            var copy = visibleElements[i];
            if (pool is not null)
            {
                pool.Despawn(copy);
                continue;
            }
            Log.Error("DespawnElement mustn't be executed outside of editor without poolContainer!");
            GameObject.Destroy(copy.GameObject);
        }
        visibleElements.Clear();
    }

    /// <summary>A layer is made empty: any element found under it is switched off and reported.</summary>
    public void ValidateMapSegmentElementAbsence()
    {
        var found = GameObject.GetComponentsInChildren<MapSegmentElement>(true);
        foreach (var element in found) element.GameObject.SetActive(false);
        if (found.Length == 0) return;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "There are {0} preinstantiated elements in map layer {1}.", found.Length, PathInScene())
            + " Map layers mustn't have any preinstantiated elements.");
    }

    private string PathInScene()
    {
        var names = new List<string>();
        for (Transform? t = Transform; t is not null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}
