using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>
/// One placed element of a segment's scenery: its template, where it stands in the map, its scale, turn, clearance
/// radius and colour variation; the layer that placed it (-1 for a theme item) and a theme item's index.
/// </summary>
public readonly record struct Scenery(SceneryKind Kind, Vector2 Position, float Scale, float Radius, float Variation, int Item = -1)
{
    public MapSegmentElementTemplate? Template { get; init; }

    public Vector3 Rotation { get; init; }

    public int Layer { get; init; } = -1;
}
