using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// One shown element of a segment's scenery: a pooled copy of its template's piece, placed, scaled and turned as its
/// layer placed it. Its depth follows its height on the map, so lower elements draw over higher ones.
/// </summary>
public sealed class MapSegmentElement : Component
{
    /// <summary>Depth per map unit of height: higher pieces stand further back.</summary>
    public const float DepthPerUnit = 0.001f;

    private float radius = 100f;

    /// <summary>The template this copy was made from (its pool's key).</summary>
    public MapSegmentElementTemplate? PrefabInstanceId { get; internal set; }

    /// <summary>The placed element shown, none while in its pool.</summary>
    public Scenery? Model { get; private set; }

    /// <summary>The segment showing it.</summary>
    public MapSegment? Segment { get; private set; }

    public float Radius => radius;

    /// <summary>The draw order of its layer among the segment's layers.</summary>
    public int SortingOrder { get; private set; }

    internal static MapSegmentElement Create(Transform parent, MapSegmentElementTemplate template)
    {
        var go = new GameObject(template.Name, parent);
        var element = go.AddComponent<MapSegmentElement>();
        element.PrefabInstanceId = template;
        element.SetRadius(template.Radius);
        go.AddComponent<MapSegmentElementRenderer>().Element = element;
        return element;
    }

    internal void Show(MapSegment segment, in Scenery model, Vector3 localPosition)
    {
        Segment = segment;
        Model = model;
        SetRadius(model.Radius);
        Transform.LocalScale = new Vector3(model.Scale);
        Transform.LocalEulerAngles = model.Rotation;
        SetPosition(localPosition);
    }

    /// <summary>Places the element; its depth comes from its height on the map.</summary>
    public void SetPosition(Vector3 localPosition)
    {
        var y = Model?.Position.Y ?? localPosition.Y;
        Transform.LocalPosition = localPosition with { Z = MathF.Round(y) * DepthPerUnit };
    }

    public void SetSpriteLayer(int sortingOrder) => SortingOrder = sortingOrder;

    public void SetRadius(float value) => radius = Math.Clamp(value, MapSegmentElementTemplate.RadiusMin, MapSegmentElementTemplate.RadiusMax);

    /// <summary>Back to the template's radius and an unscaled, unturned copy.</summary>
    public void ResetToDefaults()
    {
        SetRadius(PrefabInstanceId?.Radius ?? 100f);
        Transform.LocalScale = Vector3.One;
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    internal void ReturnToPool()
    {
        Model = null;
        Segment = null;
        ResetToDefaults();
    }
}
