namespace Tiles;

/// <summary>Raises <see cref="AssetBundlesUpdated"/> when a set of asset bundles was updated.</summary>
public interface IAssetBundlesUpdates
{
    event Action? AssetBundlesUpdated;
}
