using System.Diagnostics;
using System.Globalization;
using Platform;
using Platform.Assets;

namespace Harborlin.AssetBundles;

/// <summary>
/// Downloads bundles by address into the versioned cache, one at a time in queue order, and loads them from there.
/// Whether a bundle is cached is answered from its stored manifest and the cache's version records without a request.
/// Owned by the asset-bundle service; everything runs on the main thread.
/// </summary>
public sealed class AssetBundleLoader
{
    public const string LoadCachedFailedEvent = "Asset_Bundle_Load_Cached_Failed";

    private const string Tag = "[HRLSDK][AssetBundles] ";

    private readonly Dictionary<string, BundleInfo> loadedBundles = new(StringComparer.Ordinal);
    private readonly List<BundleInfo> queue = new();
    private readonly HashSet<BundleInfo> dropped = new();
    private readonly Func<Analytics.Analytics?> analytics;
    private AssetBundleCache? cache;

    public AssetBundleLoader(AssetBundleCache? cache = null, Func<Analytics.Analytics?>? analytics = null)
    {
        this.cache = cache;
        this.analytics = analytics ?? (() => SDK.Analytics as Analytics.Analytics);
    }

    /// <summary>The engine's versioned bundle cache this loader works on ("AssetBundleCache" in the data folder unless given).</summary>
    public AssetBundleCache Cache => cache ??= AssetBundleCache.InDataFolder();

    /// <summary>One address the loader has seen in this process.</summary>
    public sealed class BundleInfo
    {
        internal BundleInfo(string url)
        {
            Url = url;
            Name = NameOf(url);
        }

        /// <summary>The last "/"-separated part of the address (query included).</summary>
        public string Name { get; }

        public string Url { get; }

        public AssetBundle? AssetBundle { get; internal set; }

        /// <summary>Completes (true) when a download attempt has ended, successfully or not, or the bundle was found cached.</summary>
        public TaskCompletionSource<bool> LoadedToCache { get; internal set; } = NewCompletion();

        public float Progress { get; internal set; }

        public bool IsFailed { get; internal set; }
    }

    /// <summary>The bundle name of an address: everything after its last "/".</summary>
    public static string NameOf(string url) => url[(url.LastIndexOf('/') + 1)..];

    /// <summary>Addresses in download order; the first is being downloaded.</summary>
    public IReadOnlyList<string> QueuedUrls => queue.Select(e => e.Url).ToArray();

    /// <summary>
    /// A built-in bundle: a "resources://" address naming a bundle among the app's resources. It counts as cached
    /// while the resource exists and is loaded from memory; it is never downloaded or deleted.
    /// </summary>
    public static bool IsBuiltInUrl(string url) => url.StartsWith(FileDownloader.ResourcesScheme, StringComparison.Ordinal);

    private static string? BuiltInName(string url)
    {
        var name = url[FileDownloader.ResourcesScheme.Length..];
        if (name.Length == 0 || name.Contains('\\') || name.Contains(':') || name.StartsWith('/') || name.Split('/').Any(part => part is "" or "." or ".."))
            return null;
        return name;
    }

    public bool IsBundleCached(string url)
    {
        if (IsBuiltInUrl(url)) return BuiltInName(url) is { } builtIn && Resources.Exists(builtIn);
        var manifest = AssetBundleManifestManager.GetManifestCached(url);
        return manifest is not null && Cache.IsVersionCached(NameOf(url), manifest.Hash128);
    }

    public bool IsBundleFailed(string url) => loadedBundles.TryGetValue(url, out var entry) && entry.IsFailed;

    public float BundleProgress(string url) => loadedBundles.TryGetValue(url, out var entry) ? entry.Progress : 0f;

    /// <summary>A task that completes when the bundle is in the cache or its download attempt has ended.</summary>
    public Task LoadAssetBundleToCache(string url)
    {
        if (IsBundleCached(url)) return Task.CompletedTask;
        if (loadedBundles.TryGetValue(url, out var entry) && !entry.IsFailed)
        {
            // An entry whose earlier download has ended (the bundle has since left the cache) gets a fresh
            // completion, so nobody takes the old one as news of the download starting now.
            if (entry.LoadedToCache.Task.IsCompleted && !queue.Contains(entry))
            {
                entry.LoadedToCache = NewCompletion();
                entry.Progress = 0;
            }
        }
        else
        {
            entry = new BundleInfo(url);
            loadedBundles[url] = entry;
        }
        Enqueue(entry).Forget("[HRLSDK][AssetBundles] download queue");
        return entry.LoadedToCache.Task;
    }

    public void ClearQueue()
    {
        SDK.Log(Tag + "Clear loading queue");
        for (var i = queue.Count - 1; i >= 1; i--)
        {
            dropped.Add(queue[i]);
            queue.RemoveAt(i);
        }
    }

    /// <summary>
    /// Ends the waits on entries that <see cref="ClearQueue"/> dropped and nobody queued again: they count as failed,
    /// so the next request starts afresh.
    /// </summary>
    public void FailDroppedEntries()
    {
        foreach (var entry in dropped)
        {
            if (queue.Contains(entry) || entry.LoadedToCache.Task.IsCompleted) continue;
            entry.IsFailed = true;
            entry.LoadedToCache.TrySetResult(true);
        }
        dropped.Clear();
    }

    /// <summary>Moves the queued entry of the address right behind the one being downloaded.</summary>
    public void SetHighPriority(string url)
    {
        var index = queue.FindIndex(e => e.Url == url);
        if (index < 2) return;
        var entry = queue[index];
        queue.RemoveAt(index);
        queue.Insert(1, entry);
    }

    /// <summary>Clears every cached version of a cached bundle and, when that worked, its manifest; reports the deletion.</summary>
    public void DeleteBundle(string url)
    {
        if (IsBuiltInUrl(url) || !IsBundleCached(url)) return;
        var success = Cache.ClearAllCachedVersions(NameOf(url));
        if (success) AssetBundleManifestManager.ClearManifestData(url);
        analytics()?.LogAssetBundleDelete(url, success);
    }

    /// <summary>The bundle loaded from the cache, or null (logged) when it is not cached or cannot be loaded.</summary>
    public AssetBundle? LoadCachedAssetBundle(string url)
    {
        if (loadedBundles.TryGetValue(url, out var known) && known.AssetBundle is { IsLoaded: true } loaded) return loaded;
        if (!IsBundleCached(url)) return null;
        if (!loadedBundles.TryGetValue(url, out var entry))
        {
            entry = new BundleInfo(url);
            loadedBundles[url] = entry;
        }
        entry.Progress = 1;
        entry.LoadedToCache.TrySetResult(true);
        if (IsBuiltInUrl(url)) return LoadBuiltIn(entry);

        var manifest = AssetBundleManifestManager.GetManifestCached(url)!;
        var path = Cache.DataPath(entry.Name, manifest.Hash128)!;
        if (!File.Exists(path))
        {
            SDK.LogError(Tag + "Failed to find cached asset bundle \"" + entry.Name + "\" at path: \"" + path + "\"");
            LogCachedLoadFailed(path, manifest.CRC, "File.Exists");
            return null;
        }
        var other = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == entry.Name);
        if (other is not null)
        {
            SDK.LogError(Tag + "Asset bundle \"" + entry.Name + "\" was previously loaded, unloading silently");
            other.Unload(false);
        }
        entry.AssetBundle = AssetBundle.LoadFromFile(path, manifest.CRC, entry.Name, out var error);
        if (entry.AssetBundle is not null) return entry.AssetBundle;
        SDK.LogError(Tag + "Failed to load asset bundle \"" + entry.Name + "\" from file at path: \"" + path + "\"");
        Log.Error(Tag + "\"" + entry.Name + "\": " + error);
        LogCachedLoadFailed(path, manifest.CRC, "AssetBundle.LoadFromFile");
        return null;
    }

    private AssetBundle? LoadBuiltIn(BundleInfo entry)
    {
        var bytes = Resources.Load<TextAsset>(BuiltInName(entry.Url)!)?.Bytes;
        if (bytes is not null)
        {
            var other = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == entry.Name);
            other?.Unload(false);
            // The entries are checked as if the bundle lay in a folder of its own beside the app.
            entry.AssetBundle = AssetBundle.LoadFromMemory(bytes, entry.Name, Path.Combine(AppContext.BaseDirectory, "built-in-bundles", entry.Name), out var error);
            if (entry.AssetBundle is not null) return entry.AssetBundle;
            Log.Error(Tag + "Built-in asset bundle \"" + entry.Url + "\" cannot be loaded: " + error);
        }
        LogCachedLoadFailed(entry.Url, 0, "AssetBundle.LoadFromMemory");
        return null;
    }

    private void LogCachedLoadFailed(string path, uint crc, string reason) =>
        analytics()?.LogEvent(LoadCachedFailedEvent, new Dictionary<string, string?>
        {
            ["path"] = path,
            ["crc"] = crc.ToString(CultureInfo.InvariantCulture),
            ["reason"] = reason,
        });

    /// <summary>Appends the entry; the call that finds the queue empty runs it until it is empty again.</summary>
    private async Task Enqueue(BundleInfo entry)
    {
        if (queue.Contains(entry)) return;
        dropped.Remove(entry);
        SDK.Log(Tag + "Enqueuing asset bundle \"" + entry.Url + "\" to download queue. Queue count: " + queue.Count.ToString(CultureInfo.InvariantCulture));
        queue.Add(entry);
        if (queue.Count != 1) return;
        while (queue.Count > 0)
        {
            var first = queue[0];
            try
            {
                await DownloadBundleContent(first);
            }
            catch (Exception e)
            {
                // Whatever went wrong, this entry ends as failed and the next one starts.
                Log.Exception(e, Tag + "Download of \"" + first.Url + "\" stopped");
                first.IsFailed = true;
                first.LoadedToCache.TrySetResult(true);
            }
            if (queue.Count > 0 && ReferenceEquals(queue[0], first)) queue.RemoveAt(0);
            else queue.Remove(first);
        }
    }

    private async Task DownloadBundleContent(BundleInfo entry)
    {
        var url = entry.Url;
        SDK.Log(Tag + "Starting to load asset bundle content \"" + url + "\"");
        analytics()?.LogAssetBundleLoadStart(url);
        var manifest = await AssetBundleManifestManager.GetManifest(url);
        if (manifest is null)
        {
            SDK.LogError(Tag + "Failed to load manifest for asset bundle \"" + url + "\"");
            analytics()?.LogAssetBundleLoadFailed(url, 0, "Failed to load manifest");
            entry.IsFailed = true;
            entry.LoadedToCache.TrySetResult(true);
            return;
        }

        SDK.Log(Tag + "Starting to load asset bundle data \"" + url + "\" hash: " + manifest.Hash + " crc: " + manifest.CRC.ToString(CultureInfo.InvariantCulture));
        var stopwatch = Stopwatch.StartNew();
        string? error;
        bool httpError;
        if (AssetBundleCache.FolderName(entry.Name) is null)
        {
            error = "the bundle name \"" + entry.Name + "\" cannot name a cache folder";
            httpError = false;
        }
        else
        {
            var request = AssetBundleWebRequest.Start(url, entry.Name, manifest.Hash128, manifest.CRC, Cache);
            while (!request.IsDone)
            {
                request.Poll();
                entry.Progress = request.Progress;
                await Wait.NextFrame();
            }
            if (!request.IsNetworkError && !request.IsHttpError) entry.Progress = 1;
            error = request.Error;
            httpError = request.IsHttpError;
        }
        stopwatch.Stop();
        var elapsed = stopwatch.ElapsedMilliseconds;

        if (error is null)
        {
            Cache.ClearOtherCachedVersions(entry.Name, manifest.Hash128);
            SDK.Log(Tag + "Successfully loaded asset bundle data \"" + url + "\" in " + (elapsed / 1000f).ToString(CultureInfo.InvariantCulture) + " seconds");
            analytics()?.LogAssetBundleLoadComplete(url, elapsed);
        }
        else
        {
            entry.IsFailed = true;
            SDK.LogError(Tag + "Failed to load asset bundle data \"" + url + "\" error: " + error + " http error: " + (httpError ? "True" : "False"));
            analytics()?.LogAssetBundleLoadFailed(url, elapsed, error);
        }
        entry.LoadedToCache.TrySetResult(true);
    }

    private static TaskCompletionSource<bool> NewCompletion() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
