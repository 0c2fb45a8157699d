namespace Harborlin.AssetBundles;

/// <summary>Bundle id to bundle address; in JSON an object whose member names are the ids.</summary>
public sealed class AssetBundleConfig : Dictionary<string, AssetBundleConfigItem>
{
    public AssetBundleConfig() : base(StringComparer.Ordinal)
    {
    }

    public AssetBundleConfigItem? GetItem(string assetBundleId) => TryGetValue(assetBundleId, out var item) ? item : null;
}
