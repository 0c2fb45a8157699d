using Platform.Scene;

namespace Tiles.ProgressionMap;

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
