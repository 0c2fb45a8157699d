using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// One segment of the map (made when it first comes near the camera, kept until the map is cleared): its template's
/// theme items at their spots and a <see cref="MapLayer"/> child per decoration layer, all from the segment's seed.
/// Its elements are pooled copies, shown only while the segment is near.
/// </summary>
public sealed class MapSegment : Component
{
    private readonly List<MapLayer> layers = [];
    private readonly List<Scenery> visibleElements = [];
    private readonly List<Scenery> mainElements = [];
    private readonly List<MapSegmentElement> shownMainElements = [];
    private ProgressionMapView map = null!;
    private MapSegmentElementPoolContainer? elementPoolContainer;
    private IReadOnlyList<Scenery> previousSegmentElements = [];
    private int colorsFrame = -1;
    private ChapterTheme? colors;
    private float desaturation;
    private float lastCentreX;
    private float lastReach = float.MaxValue;

    public MapSegmentModel? Model { get; private set; }

    public MapSegmentTemplate Template { get; private set; } = null!;

    internal MapScenery? Generator => map?.Scenery;

    public int Seed { get; private set; }

    public float TopTrim { get; private set; }

    public float BottomTrim { get; private set; }

    public bool IsShown { get; private set; }

    public IReadOnlyList<MapLayer> Layers => layers;

    /// <summary>The theme items shown and every layer's elements.</summary>
    public IReadOnlyList<Scenery> VisibleElements => visibleElements;

    /// <summary>The theme items in use (up to three).</summary>
    public IReadOnlyList<Scenery> MainElements => mainElements;

    /// <summary>The pooled copies on show: the theme items' and every layer's.</summary>
    public void CollectShownCopies(List<MapSegmentElement> into)
    {
        into.AddRange(shownMainElements);
        foreach (var layer in layers) into.AddRange(layer.ShownElements);
    }

    /// <summary>The neighbouring segments' elements this one was given.</summary>
    public IReadOnlyList<Scenery> PreviousSegmentElements => previousSegmentElements;

    internal static MapSegment Create(Transform parent, ProgressionMapView map, MapSegmentModel model, MapSegmentTemplate template)
    {
        var go = new GameObject("MapSegment", parent);
        var segment = go.AddComponent<MapSegment>();
        segment.map = map;
        segment.Model = model;
        segment.Template = template;
        go.Transform.LocalPosition = model.Position;
        return segment;
    }

    /// <summary>
    /// Takes the seed, the trims, the neighbours' elements and the pools. The theme items a band shares come from the
    /// map's scenery (worked out along the band from its first segment), so they do not depend on which segments were
    /// made before this one.
    /// </summary>
    public void Initialize(int randomSeed, float topTrimAmount, float bottomTrimAmount, IReadOnlyList<Scenery> previousElements, MapSegmentElementPoolContainer? pool)
    {
        Seed = randomSeed;
        TopTrim = topTrimAmount;
        BottomTrim = bottomTrimAmount;
        previousSegmentElements = previousElements;
        elementPoolContainer = pool;
    }

    /// <summary>The theme items, then the layers in order, each keeping clear of what came before it.</summary>
    public void Populate()
    {
        if (Model is null || Generator is not { } scenery) return;
        var wasShown = IsShown;
        HideElements();
        mainElements.Clear();
        visibleElements.Clear();
        if (layers.Count == 0)
        {
            for (var i = 0; i < Template.Layers.Count; i++)
            {
                var layer = MapLayer.Create(this, Template.Layers[i], i);
                layer.ValidateMapSegmentElementAbsence();
                layers.Add(layer);
            }
        }

        if (TopTrim > BottomTrim)
        {
            mainElements.AddRange(scenery.ThemeItems(Model));
            visibleElements.AddRange(mainElements);
            foreach (var layer in layers)
            {
                layer.Initialize(Seed, visibleElements.ToArray(), BottomTrim, TopTrim, elementPoolContainer);
                visibleElements.AddRange(layer.VisibleElements);
            }
        }

        if (wasShown) ShowElements(lastCentreX, lastReach);
    }

    /// <summary>Shows the theme items and every layer's elements (once per change).</summary>
    public void ShowElements() => ShowElements(0f, float.MaxValue);

    /// <summary>Shows the theme items and the layers' elements within <paramref name="reach"/> of x <paramref name="centreX"/> (once per change).</summary>
    public void ShowElements(float centreX, float reach)
    {
        if (IsShown) return;
        IsShown = true;
        lastCentreX = centreX;
        lastReach = reach;
        var origin = Model?.Position ?? default;
        foreach (var item in mainElements)
        {
            if (item.Template is not { } template || MathF.Abs(item.Position.X - centreX) > reach + item.Radius) continue;
            var copy = elementPoolContainer is not null ? elementPoolContainer.Spawn(template) : MapSegmentElement.Create(Transform, template);
            copy.Show(this, item, elementPoolContainer is not null ? new System.Numerics.Vector3(item.Position, 0f) : new System.Numerics.Vector3(item.Position.X - origin.X, item.Position.Y - origin.Y, 0f));
            copy.SetSpriteLayer(1);
            shownMainElements.Add(copy);
        }
        foreach (var layer in layers) layer.ShowMapElements(centreX, reach);
    }

    /// <summary>Hands every shown copy back to its pool (once per change).</summary>
    public void HideElements()
    {
        if (!IsShown) return;
        IsShown = false;
        foreach (var copy in shownMainElements)
        {
            if (elementPoolContainer is not null) elementPoolContainer.Despawn(copy);
            else GameObject.Destroy(copy.GameObject);
        }
        shownMainElements.Clear();
        foreach (var layer in layers) layer.HideMapElements();
    }

    /// <summary>The chapter's colours as drawn this frame (under the locked-chapter cover, greyed) and how grey.</summary>
    internal (ChapterTheme Colors, float Desaturation) Colors()
    {
        var frame = Platform.Time.FrameCount;
        if (frame != colorsFrame || colors is null)
        {
            colorsFrame = frame;
            if (Model?.ThemeBackgroundModel is { } band)
            {
                colors = map.ColorsOf(band.Theme);
                desaturation = map.DesaturationOf(band.Theme);
            }
            else
            {
                colors = UiPalette.ThemeOfChapter(0);
                desaturation = 0f;
            }
        }
        return (colors, desaturation);
    }

    /// <summary>Editor tool: a new seed, then the scenery again.</summary>
    public void Reseed()
    {
        Seed = System.Random.Shared.Next(int.MinValue, int.MaxValue);
        Populate();
    }

    /// <summary>Editor tool: no theme items until the next population.</summary>
    public void ClearElements() => mainElements.Clear();
}
