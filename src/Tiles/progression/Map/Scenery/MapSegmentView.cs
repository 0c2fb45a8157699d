using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>One segment of the map while it is near the camera; its scenery comes from its own seed.</summary>
public sealed class MapSegmentView : Component
{
    private ProgressionMapView map = null!;

    public MapSegmentModel? Model { get; private set; }

    public Scenery[] Elements { get; private set; } = [];

    internal ProgressionMapView Map => map;

    internal static MapSegmentView Create(Transform parent, ProgressionMapView map)
    {
        var go = new GameObject("MapSegment", parent);
        var view = go.AddComponent<MapSegmentView>();
        view.map = map;
        go.AddComponent<MapSegmentRenderer>().View = view;
        return view;
    }

    public void Initialize(MapSegmentModel model)
    {
        Model = model;
        Elements = map.Scenery.For(model);
    }
}
