using Harborlin.GameServer;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;

namespace Harborlin.AssetBundles;

/// <summary>
/// The SDK's asset-bundle service (<c>SDK.AssetBundles</c>): the bundle configuration the game server sends with every
/// init call ("asset_bundle_config"), kept in the lifetime store; bundles that leave it are deleted unless marked
/// persistent; every configured bundle can be downloaded after the remote delay "autoloading_assets_delay"; and the
/// game's operations by bundle id. The loader does the downloading and loading.
/// </summary>
public class AssetBundleManager : IAssetBundleManager
{
    public const string ConfigStorageKey = "asset_bundle_config";
    public const string PersistentBundleIdsStorageKey = "persistent_asset_bundles";
    public const string AutoloadingDelayKey = "autoloading_assets_delay";

    /// <summary>The app resource that lists its built-in bundles (id to a "resources://" address), read at <see cref="Init"/>.</summary>
    public const string BuiltInBundlesResource = "BuiltInAssetBundles";

    private const string Tag = "[HRLSDK][AssetBundles] ";

    private readonly AssetBundleLoader bundleLoader;
    private readonly AssetBundleConfig config = new();
    private readonly AssetBundleConfig builtIn = new();
    private readonly HashSet<string> persistentBundleIds = new(StringComparer.Ordinal);
    private readonly HashSet<string> priorityBundleIds = new(StringComparer.Ordinal);
    private readonly Func<GameServer.GameServer?> gameServer;
    private CancellationTokenSource? downloadAllAssetBundlesDelayCts;

    public AssetBundleManager(AssetBundleLoader? loader = null, Func<GameServer.GameServer?>? gameServer = null)
    {
        bundleLoader = loader ?? new AssetBundleLoader();
        this.gameServer = gameServer ?? (() => SDK.GameServer as GameServer.GameServer);
    }

    /// <summary>Whether a successful init call leads to the download of every configured bundle.</summary>
    public bool AutoDownload { get; set; } = true;

    public AssetBundleLoader Loader => bundleLoader;

    public IReadOnlyDictionary<string, AssetBundleConfigItem> Config => config;

    /// <summary>The built-in bundles: always cached, never deleted; a cached server version of the same id is preferred.</summary>
    public IReadOnlyDictionary<string, AssetBundleConfigItem> BuiltInBundles => builtIn;

    public IReadOnlyCollection<string> PersistentBundleIds => persistentBundleIds;

    /// <summary>True while a delayed download of all bundles waits.</summary>
    public bool IsDownloadAllDelayed => downloadAllAssetBundlesDelayCts is not null;

    public virtual void Init()
    {
        foreach (var id in SimpleStorage.Instance.Load<List<string>>(PersistentBundleIdsStorageKey, null) ?? [])
            if (id is not null) persistentBundleIds.Add(id);
        MergeAssetBundleConfig(SimpleStorage.Instance.Load<AssetBundleConfig>(ConfigStorageKey, null));
        if (Resources.Exists(BuiltInBundlesResource)) AddBuiltInBundles(Resources.Load<AssetBundleConfig>(BuiltInBundlesResource));
        if (SDK.Analytics is Analytics.Analytics analytics) analytics.AssetBundleCacheSize = bundleLoader.Cache.SizeBytes;
        if (gameServer() is { } server) server.InitCallCompleted += HandleInitCall;
        else Log.Error(Tag + "No game-server client to take the bundle configuration from");
    }

    public virtual void HandleInitCall(InitCallResponse? response)
    {
        if (response?.AssetBundleConfig is { Type: not JTokenType.Null } token)
        {
            var received = ReadConfig(token);
            if (received is not null)
            {
                foreach (var (id, item) in config.ToArray())
                {
                    if (received.ContainsKey(id) || persistentBundleIds.Contains(id)) continue;
                    SDK.Log(Tag + "Deleting asset bundle \"" + id + "\"");
                    if (item?.Url is { Length: > 0 } url) bundleLoader.DeleteBundle(url);
                    config.Remove(id);
                }
                MergeAssetBundleConfig(received);
                Store(ConfigStorageKey, config);
            }
        }
        DownloadAllAssetBundles(SDK.RemoteConfig.GetInt(AutoloadingDelayKey)).Forget(Tag + "download of all bundles");
    }

    /// <summary>Sets every entry of <paramref name="other"/> into the configuration; other entries stay.</summary>
    public void MergeAssetBundleConfig(AssetBundleConfig? other)
    {
        if (other is null) return;
        foreach (var (id, item) in other)
            if (id is not null && item is not null) config[id] = item;
    }

    /// <summary>Adds built-in bundles; only "resources://" addresses are taken (others are logged and skipped).</summary>
    public void AddBuiltInBundles(AssetBundleConfig? bundles)
    {
        foreach (var (id, item) in bundles ?? [])
        {
            if (item?.Url is { } url && AssetBundleLoader.IsBuiltInUrl(url)) builtIn[id] = item;
            else Log.InvalidData(Tag + "Built-in bundle \"" + id + "\" must have a \"resources://\" address; skipped");
        }
    }

    /// <summary>A valid id is not empty and configured or built in; an invalid one logs an error each time.</summary>
    public bool IsCorrectAssetBundleId(string? assetBundleId)
    {
        if (!string.IsNullOrEmpty(assetBundleId) && (config.GetItem(assetBundleId)?.Url is not null || builtIn.ContainsKey(assetBundleId))) return true;
        SDK.LogError(Tag + "Bundle id \"" + assetBundleId + "\" is not present in config");
        return false;
    }

    /// <summary>The address a cached bundle of the id is loaded from: the server's version when cached, else the built-in one.</summary>
    private string? CachedUrl(string assetBundleId)
    {
        if (config.GetItem(assetBundleId)?.Url is { } url && bundleLoader.IsBundleCached(url)) return url;
        return builtIn.GetItem(assetBundleId)?.Url is { } local && bundleLoader.IsBundleCached(local) ? local : null;
    }

    public bool IsBundleCached(string? assetBundleId) => IsCorrectAssetBundleId(assetBundleId) && CachedUrl(assetBundleId!) is not null;

    public bool IsBundleFailed(string? assetBundleId) =>
        !IsCorrectAssetBundleId(assetBundleId) || (!IsBuiltInOnly(assetBundleId!) && bundleLoader.IsBundleFailed(UrlOf(assetBundleId!)));

    public float BundleProgress(string? assetBundleId)
    {
        if (!IsCorrectAssetBundleId(assetBundleId)) return 0f;
        return IsBuiltInOnly(assetBundleId!) ? 1f : bundleLoader.BundleProgress(UrlOf(assetBundleId!));
    }

    private bool IsBuiltInOnly(string assetBundleId) => config.GetItem(assetBundleId)?.Url is null && builtIn.ContainsKey(assetBundleId);

    /// <summary>The mean progress of the ids (invalid ones count as 0); 1 for an empty list, where nothing is left to load.</summary>
    public float GetAssetsLoadingProgress(IReadOnlyCollection<string> assetBundleIds)
    {
        if (assetBundleIds.Count == 0) return 1f;
        var sum = 0f;
        foreach (var id in assetBundleIds) sum += BundleProgress(id);
        return sum / assetBundleIds.Count;
    }

    public Task DownloadBundle(string? assetBundleId)
    {
        SDK.Log(Tag + "Downloading asset bundle with id \"" + assetBundleId + "\"");
        if (!IsCorrectAssetBundleId(assetBundleId) || CachedUrl(assetBundleId!) is not null) return Task.CompletedTask;
        return bundleLoader.LoadAssetBundleToCache(UrlOf(assetBundleId!));
    }

    public AssetBundle? LoadCachedAssetBundle(string? assetBundleId)
    {
        SDK.Log(Tag + "Loading cached asset bundle with id \"" + assetBundleId + "\"");
        return IsCorrectAssetBundleId(assetBundleId) && CachedUrl(assetBundleId!) is { } url ? bundleLoader.LoadCachedAssetBundle(url) : null;
    }

    /// <summary>Downloads the bundle when needed and loads it; null when the id is invalid or the bundle cannot be had.</summary>
    public async Task<AssetBundle?> LoadAssetBundle(string? assetBundleId)
    {
        if (!IsCorrectAssetBundleId(assetBundleId)) return null;
        await DownloadBundle(assetBundleId);
        return LoadCachedAssetBundle(assetBundleId);
    }

    public void SetBundleLoadHighPriority(string? assetBundleId)
    {
        if (!IsCorrectAssetBundleId(assetBundleId)) return;
        priorityBundleIds.Add(assetBundleId!);
        bundleLoader.SetHighPriority(UrlOf(assetBundleId!));
    }

    public void AddPersistentBundle(string assetBundleId)
    {
        SDK.Log(Tag + "Marking asset bundle \"" + assetBundleId + "\" to be persistent");
        if (persistentBundleIds.Add(assetBundleId)) Store(PersistentBundleIdsStorageKey, persistentBundleIds.ToList());
    }

    public void RemovePersistentBundle(string assetBundleId)
    {
        SDK.Log(Tag + "Removing asset bundle \"" + assetBundleId + "\" from persistent");
        if (persistentBundleIds.Remove(assetBundleId)) Store(PersistentBundleIdsStorageKey, persistentBundleIds.ToList());
    }

    /// <summary>Ends a waiting delayed download of all bundles, which then starts at once.</summary>
    public void CancelDownloadAllAssetBundlesDelay() => downloadAllAssetBundlesDelayCts?.Cancel();

    /// <summary>Queues every configured bundle after <paramref name="downloadDelay"/> seconds (at once for 0), when <see cref="AutoDownload"/> is on.</summary>
    public async Task DownloadAllAssetBundles(int downloadDelay)
    {
        if (!AutoDownload) return;
        if (downloadDelay != 0)
        {
            if (downloadAllAssetBundlesDelayCts is not null) return;
            var cts = new CancellationTokenSource();
            downloadAllAssetBundlesDelayCts = cts;
            try
            {
                if (downloadDelay < 0) throw new ArgumentOutOfRangeException(nameof(downloadDelay), "A delay cannot be negative.");
                await Wait.RealDelay(TimeSpan.FromMilliseconds(downloadDelay * 1000.0), cts.Token);
            }
            catch (Exception)
            {
                SDK.Log(Tag + "Skip delay. Start download all asset bundles now");
            }
            finally
            {
                downloadAllAssetBundlesDelayCts = null;
                cts.Dispose();
            }
        }
        bundleLoader.ClearQueue();
        foreach (var id in config.Keys.ToArray()) DownloadBundle(id).Forget(Tag + "download of \"" + id + "\"");
        bundleLoader.FailDroppedEntries();
        foreach (var id in priorityBundleIds) SetBundleLoadHighPriority(id);
    }

    private string UrlOf(string assetBundleId) => config.GetItem(assetBundleId)?.Url ?? builtIn.GetItem(assetBundleId)!.Url!;

    private static AssetBundleConfig? ReadConfig(JToken token)
    {
        try
        {
            return token.ToObject<AssetBundleConfig>(JSON.Serializer);
        }
        catch (Exception e)
        {
            Log.InvalidData(Tag + "The init call's \"asset_bundle_config\" cannot be read; the configuration is kept: " + e.Message);
            return null;
        }
    }

    private static void Store(string key, object value)
    {
        try
        {
            SimpleStorage.Instance.Save(key, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, Tag + "Cannot store \"" + key + "\"");
        }
    }
}
