using Harborlin;
using Harborlin.AssetBundles;
using Platform;

namespace Tiles;

/// <summary>
/// Keeps every known season's main and tile-icons bundles: after each events update it starts the download of those
/// not cached yet (marking each persistent once its download ended), then raises <see cref="AssetBundlesUpdated"/>.
/// </summary>
public sealed class DailyChallengeAssetBundles : IAssetBundlesUpdates, IDisposable
{
    private readonly ScrapbookEventManager manager;
    private readonly Func<IAssetBundleManager> bundles;

    public DailyChallengeAssetBundles(ScrapbookEventManager manager, Func<IAssetBundleManager>? bundles = null)
    {
        this.manager = manager;
        this.bundles = bundles ?? (() => SDK.AssetBundles);
        manager.EventsUpdated += OnEventsUpdated;
    }

    public event Action? AssetBundlesUpdated;

    public void Dispose() => manager.EventsUpdated -= OnEventsUpdated;

    private void OnEventsUpdated()
    {
        foreach (var season in manager.Events.Values)
        {
            var data = season.Data;
            LoadBundle(data?.AssetBundleMain).Forget("[DailyChallenge] season bundle");
            LoadBundle(data?.Config?.TileIconsAssetBundleKey).Forget("[DailyChallenge] season icons bundle");
        }
        AssetBundlesUpdated?.Invoke();
    }

    private async Task LoadBundle(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return;
        var manager = bundles();
        if (manager.IsBundleCached(id)) return;
        await manager.LoadAssetBundle(id);
        manager.AddPersistentBundle(id);
    }
}
