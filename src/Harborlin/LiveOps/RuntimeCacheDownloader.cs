/*
 * Wraps another downloader so that requests for one bundle address share a single fetch and a
 * single file object. DownloadFileAsync looks in the cache first, then among running fetches, and
 * only then starts Fetch, which stores the wrapped file. The wrapper is given this object, whose
 * RemoveCache drops the entry again. Both dictionaries are used without a lock, so calls and their
 * continuations must not run in parallel.
 */
using Harborlin.LiveOps.CreativeContainers;

namespace Harborlin.LiveOps;

/// <summary>
/// Files by bundle address for the run: an address held (or being fetched) is not fetched again. A file leaves the
/// cache when the last creative holding it is closed after its pop-up was shown.
/// </summary>
public sealed class RuntimeCacheDownloader(ILiveOpsFileDownloader liveOpsFileDownloader, ILiveOpsLogger logger, CreativeContainer creativeContainer)
    : ILiveOpsFileDownloader, ILiveOpsFileCache
{
    private readonly Dictionary<string, ILiveOpsFile> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<ILiveOpsFile?>> pending = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ILiveOpsFile> Cache => cache;

    public ILiveOpsFileDownloader Inner => liveOpsFileDownloader;

    public async Task<ILiveOpsFile?> DownloadFileAsync(DownloadFileModel fileModel)
    {
        var url = fileModel.AssetBundle?.AssetBundleUrl ?? string.Empty;
        if (cache.TryGetValue(url, out var cached))
        {
            logger.Log("[HRLLiveOps][Files] Load cache (" + url + ")");
            return cached;
        }
        if (pending.TryGetValue(url, out var running)) return await running;
        logger.Log("[HRLLiveOps][Files] Not found cache (" + url + ")");
        var task = Fetch(url, fileModel);
        // A fetch that ended synchronously has already run its finally block; storing it now would
        // leave a finished task in pending for good.
        if (!task.IsCompleted) pending[url] = task;
        return await task;
    }

    private async Task<ILiveOpsFile?> Fetch(string url, DownloadFileModel fileModel)
    {
        try
        {
            var file = await liveOpsFileDownloader.DownloadFileAsync(fileModel);
            // A null result is not cached, so the next request for the address downloads again.
            if (file is null) return null;
            logger.Log("[HRLLiveOps][Files] Create cache (" + url + ")");
            var wrapper = new CachedLiveOpsFile(file, this, creativeContainer);
            cache[url] = wrapper;
            return wrapper;
        }
        finally
        {
            // Runs on failure too: callers already waiting get the same exception, while a later
            // call starts a new fetch.
            pending.Remove(url);
        }
    }

    public void RemoveCache(ILiveOpsFile file)
    {
        foreach (var (url, held) in cache)
        {
            if (!ReferenceEquals(held, file)) continue;
            logger.Log("[HRLLiveOps][Files] Remove cache (" + url + ")");
            // Removing during enumeration works here because the loop returns at once.
            cache.Remove(url);
            return;
        }
    }
}
