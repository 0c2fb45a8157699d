using Harborlin;
using Harborlin.AssetBundles;

namespace Tiles;

/// <summary>
/// The season art from cached bundles, remembered per bundle id for the process (a bundle without the asset stays
/// none). A bundle that is not cached gives none without remembering it, so a later call tries again; a cached bundle
/// that fails to load counts as not cached.
/// </summary>
public sealed class DailyChallengeAssetProviderAssetBundles : IDailyChallengeAssetProvider
{
    private readonly Func<IAssetBundleManager> bundles;
    private readonly Dictionary<string, DailyChallengeAsset?> cache = new(StringComparer.Ordinal);

    public DailyChallengeAssetProviderAssetBundles(Func<IAssetBundleManager>? bundles = null) => this.bundles = bundles ?? (() => SDK.AssetBundles);

    public DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId)
    {
        if (string.IsNullOrWhiteSpace(bundleId)) return null;
        if (cache.TryGetValue(bundleId, out var known)) return known;
        var manager = bundles();
        if (!manager.IsBundleCached(bundleId)) return null;
        if (manager.LoadCachedAssetBundle(bundleId) is not { } bundle) return null;
        var asset = DailyChallengeBundleFormat.ReadAsset(bundle);
        cache[bundleId] = asset;
        return asset;
    }
}
