using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>One decoration layer of a segment: how many elements, where, how scaled and turned, and what to keep clear of.</summary>
public sealed class MapLayerTemplate
{
    public required string Name { get; init; }

    public int Density { get; init; }

    public int MaxAttempts { get; init; } = 16;

    public Vector2 AreaSize { get; init; }

    public bool CanOverlap { get; init; }

    public bool IgnoreReservedBounds { get; init; }

    public Vector3 MinRandomRotation { get; init; }

    public Vector3 MaxRandomRotation { get; init; }

    public float MinRandomScale { get; init; } = 1f;

    public float MaxRandomScale { get; init; } = 1f;

    public float MinDistanceFromPath { get; init; }

    /// <summary>Draw order of the layer's sprites.</summary>
    public int SortingOrder { get; init; }

    public IReadOnlyList<MapSegmentElementTemplate> Elements { get; init; } = [];
}
