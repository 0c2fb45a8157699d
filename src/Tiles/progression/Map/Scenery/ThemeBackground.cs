using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>A chapter band: its part of the map coloured from the shared ramp, so neighbouring bands blend.</summary>
public sealed class ThemeBackground : Component
{
    /// <summary>The built-in band of themes without one of their own.</summary>
    public static readonly Template<ThemeBackground> DefaultTemplate = new("ThemeBackground", parent =>
    {
        var go = new GameObject("ThemeBackground", parent);
        var view = go.AddComponent<ThemeBackground>();
        go.AddComponent<ThemeBandRenderer>().View = view;
        return go;
    });

    private ProgressionMapView map = null!;

    public ThemeBackgroundModel? Model { get; private set; }

    /// <summary>The template this view was made from (its pool's key).</summary>
    public Template? PrefabInstanceId { get; internal set; }

    internal ProgressionMapView Map => map;

    public void Initialize(ThemeBackgroundModel model, ProgressionMapView owner)
    {
        Model = model;
        map = owner;
        Transform.LocalPosition = new System.Numerics.Vector3(model.Position, 0f);
    }
}
