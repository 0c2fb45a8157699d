using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>A scenery element of a map segment: a painted sprite, its clearance radius and its spot offset.</summary>
public sealed class MapSegmentElementTemplate
{
    public const float RadiusMin = 1f;
    public const float RadiusMax = 1024f;
    private readonly Lazy<Sprite> sprite;

    public MapSegmentElementTemplate(string name, Func<Sprite> paint, float radius, Vector3 offset = default)
    {
        Name = name;
        sprite = new Lazy<Sprite>(paint);
        Radius = Math.Clamp(radius, RadiusMin, RadiusMax);
        Offset = offset;
    }

    public string Name { get; }

    /// <summary>Painted on first use.</summary>
    public Sprite Sprite => sprite.Value;

    public float Radius { get; }

    public Vector3 Offset { get; }
}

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

/// <summary>
/// One chapter theme: its two colours, its map segment, an optional background band of its own, and the picture
/// behind the board (and the chapter-completed screen). Stored in a theme bundle under the name "ThemeAsset".
/// </summary>
public sealed class ThemeAsset
{
    public const string NameForAssetInBundle = "ThemeAsset";

    public required string Name { get; init; }

    public Color MainColor { get; init; }

    public Color SecondaryColor { get; init; }

    public MapSegmentTemplate? SegmentPrefab { get; init; }

    /// <summary>The theme's own band template; none to use the container's default band.</summary>
    public Template? BackgroundPrefab { get; init; }

    private readonly Sprite? gameBackgroundSprite;
    private readonly Lazy<Sprite>? paintedGameBackground;

    public Sprite? GameBackgroundSprite { get => paintedGameBackground?.Value ?? gameBackgroundSprite; init => gameBackgroundSprite = value; }

    /// <summary>Paints the game background on its first use (the built-in themes), instead of a ready picture.</summary>
    public Func<Sprite> GameBackgroundPainter { init => paintedGameBackground = new Lazy<Sprite>(value); }

    /// <summary>What the build reports about the asset: errors for a wrong name or a missing segment or picture, a warning for an own band.</summary>
    public AssetInfo BuildReport(string assetName)
    {
        var report = new AssetInfo();
        if (assetName != NameForAssetInBundle) report.Errors.Add("Asset must be named ThemeAsset.");
        if (SegmentPrefab is null) report.Errors.Add("SegmentPrefab equals null. ");
        if (GameBackgroundSprite is null) report.Errors.Add("GameBackgroundSprite equals null. ");
        if (BackgroundPrefab is not null) report.Warnings.Add("BackgroundPrefab is set to '" + BackgroundPrefab.Name + "'.");
        return report;
    }

    public bool IsValid(string assetName) => BuildReport(assetName).IsValid;
}

/// <summary>The game's built-in themes (fallbacks, in order) and the background band used by themes without their own.</summary>
public sealed class ThemeAssetsContainer
{
    public ThemeAssetsContainer(IReadOnlyList<ThemeAsset> fallbackThemeAssets, Template? defaultThemeBackgroundPrefab = null)
    {
        this.fallbackThemeAssets = fallbackThemeAssets;
        this.defaultThemeBackgroundPrefab = defaultThemeBackgroundPrefab;
    }

    public readonly IReadOnlyList<ThemeAsset> fallbackThemeAssets;

    public readonly Template? defaultThemeBackgroundPrefab;
}
