using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>
/// A theme's map segment: one swing of the path across the segment (the control rectangle and its curvature), the
/// theme's landmarks set at fixed spots, and the decoration layers scattered around them.
/// </summary>
public sealed class MapSegmentTemplate
{
    public required string Name { get; init; }

    /// <summary>Width and height of the path's control rectangle, in map units.</summary>
    public Vector2 PathRectSize { get; init; }

    /// <summary>0 (straight) to 1 (round).</summary>
    public float PathCurvature { get; init; }

    /// <summary>Spacing of the landmark spots.</summary>
    public Vector2 ElementOffset { get; init; }

    public IReadOnlyList<MapSegmentElementTemplate> Landmarks { get; init; } = [];

    public IReadOnlyList<MapLayerTemplate> Layers { get; init; } = [];

    /// <summary>The path's three control points (position, in handle, out handle): bottom left, right middle, top left.</summary>
    public (Vector2 Position, Vector2 In, Vector2 Out)[] PathControlPoints()
    {
        var w = PathRectSize.X;
        var h = PathRectSize.Y;
        var c = Math.Clamp(PathCurvature, 0f, 1f);
        return
        [
            (new(-w / 2, -h / 2), new(-w / 2, -h / 2), new(-w / 2, -h / 2 + h * c)),
            (new(w / 2, 0), new(w / 2, -h * c), new(w / 2, h * c)),
            (new(-w / 2, h / 2), new(-w / 2, h / 2 - h * c), new(-w / 2, h / 2)),
        ];
    }
}
