using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// The map's segments (under the map's object): each made when it first comes near the camera and kept until the map
/// is cleared; its scenery shown while it is near, from the element pools.
/// </summary>
public sealed class SegmentsContainer : Component
{
    private readonly Dictionary<int, MapSegment> mapSegments = [];
    private ProgressionMapView map = null!;
    private TaskCompletionSource shownTask = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int shownCount;
    private float shownReach = -1f;

    /// <summary>How far beyond the camera's side edges scenery copies are kept (the widest piece's clearance and a little more).</summary>
    public const float SideMargin = 260f;

    public MapSegmentElementPoolContainer ElementPoolContainer { get; private set; } = null!;

    /// <summary>The segment models, from the bottom segment up.</summary>
    public IReadOnlyList<MapSegmentModel> MapSegmentModels => map.Bands.Segments;

    /// <summary>The segments made so far, by index.</summary>
    public IReadOnlyDictionary<int, MapSegment> MapSegments => mapSegments;

    /// <summary>Completes when the first segment came near the camera.</summary>
    public Task ShownTask => shownTask.Task;

    public int ShownCount => shownCount;

    internal static SegmentsContainer Create(ProgressionMapView map)
    {
        var go = new GameObject("Segments", map.Transform);
        var container = go.AddComponent<SegmentsContainer>();
        container.map = map;
        container.ElementPoolContainer = new MapSegmentElementPoolContainer(map.Transform);
        return container;
    }

    /// <summary>
    /// Shows the scenery of the segments between the two heights, as far to the sides as the camera sees (a narrow
    /// window makes no copies for the ground it never shows), and hides the others'. A change of the window's width
    /// shows the segments on screen again for the new reach.
    /// </summary>
    public void Refresh(float low, float high)
    {
        var segments = map.Bands.Segments;
        var h = map.Settings.segmentSize.Y;
        var count = 0;
        var reach = map.Camera is { } camera ? camera.OrthographicSize * camera.Aspect + SideMargin : float.MaxValue;
        var centreX = map.Camera?.Transform.Position.X ?? 0f;
        if (MathF.Abs(reach - shownReach) > 1f)
        {
            shownReach = reach;
            foreach (var shown in mapSegments.Values) shown.HideElements();
        }
        for (var i = 0; i < segments.Count; i++)
        {
            var y = segments[i].Position.Y;
            var near = y - h / 2f <= high && y + h / 2f >= low;
            if (near)
            {
                var segment = GetOrMake(i);
                segment.ShowElements(centreX, shownReach);
                count++;
                shownTask.TrySetResult();
            }
            else if (mapSegments.TryGetValue(i, out var far))
            {
                far.HideElements();
            }
        }
        shownCount = count;
    }

    /// <summary>The segment of an index, made from its band's theme template the first time.</summary>
    public MapSegment GetOrMake(int index)
    {
        if (mapSegments.TryGetValue(index, out var segment)) return segment;
        var model = map.Bands.Segments[index];
        segment = MapSegment.Create(Transform, map, model, map.Scenery.TemplateFor(model));
        var neighbours = new List<Scenery>();
        if (mapSegments.TryGetValue(index - 1, out var below)) neighbours.AddRange(below.VisibleElements);
        if (mapSegments.TryGetValue(index + 1, out var above)) neighbours.AddRange(above.VisibleElements);
        segment.Initialize(model.RandomSeed, model.TopTrimAmount, model.BottomTrimAmount, neighbours, ElementPoolContainer);
        segment.Populate();
        mapSegments[index] = segment;
        return segment;
    }

    /// <summary>With <paramref name="destroyExisting"/>: every segment hides its scenery and goes, the models are the map's to forget.</summary>
    public void Clear(bool destroyExisting)
    {
        if (!destroyExisting) return;
        foreach (var segment in mapSegments.Values)
        {
            segment.HideElements();
            GameObject.Destroy(segment.GameObject);
        }
        mapSegments.Clear();
        shownCount = 0;
        if (shownTask.Task.IsCompleted) shownTask = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    protected override void OnDestroy() => shownTask.TrySetResult();
}
