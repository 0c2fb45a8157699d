using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>A chapter band: its part of the map coloured from the shared ramp, so neighbouring bands blend.</summary>
public sealed class ThemeBandView : Component
{
    private ProgressionMapView map = null!;

    public ThemeBackgroundModel? Model { get; private set; }

    internal ProgressionMapView Map => map;

    internal static ThemeBandView Create(Transform parent, ProgressionMapView map)
    {
        var go = new GameObject("ThemeBackground", parent);
        var view = go.AddComponent<ThemeBandView>();
        view.map = map;
        go.AddComponent<ThemeBandRenderer>().View = view;
        return view;
    }

    public void Initialize(ThemeBackgroundModel model)
    {
        Model = model;
    }
}
