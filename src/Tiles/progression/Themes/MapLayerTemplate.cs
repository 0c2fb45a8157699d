using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>
/// One decoration layer of a segment: how many elements, where, how scaled and turned, and what to keep clear of. The
/// layer's area is centred on the segment; its height is the segment's decoration band between the trims.
/// </summary>
public sealed class MapLayerTemplate
{
    public required string Name { get; init; }

    /// <summary>The number of elements the layer tries to place.</summary>
    public int Density { get; init; }

    /// <summary>Tries per element before it is left out.</summary>
    public int MaxAttempts { get; init; } = 16;

    /// <summary>Width and height of the layer's area, centred on the segment.</summary>
    public Vector2 AreaSize { get; init; }

    /// <summary>Elements of this layer may overlap each other.</summary>
    public bool CanOverlap { get; init; }

    /// <summary>Elements may overlap the reserved ones (the theme items and the earlier layers' elements).</summary>
    public bool IgnoreReservedBounds { get; init; }

    /// <summary>Names of other layers of the segment whose elements this layer's must not overlap.</summary>
    public IReadOnlyList<string> MaskLayers { get; init; } = [];

    public Vector3 MinRandomRotation { get; init; }

    public Vector3 MaxRandomRotation { get; init; }

    public float MinRandomScale { get; init; } = 1f;

    public float MaxRandomScale { get; init; } = 1f;

    /// <summary>A path to keep away from (segment coordinates, bottom to top of a segment); none for the map's own path when <see cref="UseMapPath"/>.</summary>
    public MapPath? PathAsset { get; init; }

    /// <summary>The layer keeps away from the map's road (the map settings' path) when it names no path of its own.</summary>
    public bool UseMapPath { get; init; }

    /// <summary>Clearance between an element's edge and the path.</summary>
    public float MinDistanceFromPath { get; init; }

    /// <summary>Draw order of the layer's elements among the layers (higher draws over lower; within a layer, lower elements over higher).</summary>
    public int SortingOrder { get; init; }

    /// <summary>Element templates, used in turn.</summary>
    public IReadOnlyList<MapSegmentElementTemplate?> Elements { get; init; } = [];
}
