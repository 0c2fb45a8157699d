using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles.ProgressionMap;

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
