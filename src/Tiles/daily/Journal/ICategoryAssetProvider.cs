namespace Tiles;

/// <summary>The look of a journal category by its bundle id; never empty (the built-in look while the bundle is missing).</summary>
public interface ICategoryAssetProvider
{
    TileGameCategoryBundle GetCategoryBundle(string? bundleId);
}
