using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;

namespace Harborlin.LiveOps;

/// <summary>
/// Downloads a creative's bundle: the manifest {"bundles":[{"name","hash"}]} first, then the bundle into the
/// versioned cache under a name made from a hash of the bundle's name and hash (a version already cached is taken from
/// the device). Only http and https addresses are fetched; each request has a time-out (10 s) and an HTTP error status
/// is retried at most 5 times with pauses of 0.5, 1, 2, 4 and 8 s of real time. Anything else fails the download.
/// </summary>
public sealed partial class AssetBundleDownloader(ILiveOpsLogger logger, AssetBundleCache? cache = null) : ILiveOpsFileDownloader
{
    public const long MaxManifestBytes = 64 * 1024;
    public const long MaxBundleBytes = 32L * 1024 * 1024;
    public const int MaxBundleEntries = 256;
    public const string CacheNamePrefix = "liveops-";

    /// <summary>
    /// The most creatives whose manifest and bundle are fetched at once (4): an answer naming thousands of bundles
    /// (or thousands of addresses that fail) opens no more connections than this, and each frame polls at most this
    /// many transfers; the rest wait their turn in arrival order.
    /// </summary>
    public const int MaxConcurrentDownloads = 4;

    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);
    public static readonly IReadOnlyList<double> RetryPauses = [0.5, 1, 2, 4, 8];

    private AssetBundleCache? bundleCache = cache;

    public AssetBundleCache Cache => bundleCache ??= AssetBundleCache.InDataFolder();

    public TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;

    /// <summary>The cache folder name of a bundle version.</summary>
    public static string CacheName(string name, Hash128 hash) =>
        CacheNamePrefix + Hash128.Of(Encoding.UTF8.GetBytes(name + "\n" + hash.ToString())).ToString();

    public static bool IsHttpAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private readonly Queue<TaskCompletionSource> waitingForSlot = new();
    private int downloading;

    /// <summary>Downloads running now (at most <see cref="MaxConcurrentDownloads"/>).</summary>
    public int ActiveDownloads => downloading;

    /// <summary>The most downloads that ever ran at once.</summary>
    public int PeakDownloads { get; private set; }

    public async Task<ILiveOpsFile?> DownloadFileAsync(DownloadFileModel fileModel)
    {
        var manifestUrl = fileModel.AssetBundle?.AssetBundleManifestUrl;
        var url = fileModel.AssetBundle?.AssetBundleUrl;
        if (!IsHttpAddress(manifestUrl) || !IsHttpAddress(url))
        {
            logger.LogError("[HRLLiveOps][Files] A creative's bundle addresses must be absolute http or https addresses");
            return null;
        }
        if (downloading >= MaxConcurrentDownloads)
        {
            var turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waitingForSlot.Enqueue(turn);
            await turn.Task;
        }
        else
        {
            downloading++;
        }
        PeakDownloads = Math.Max(PeakDownloads, downloading);
        try
        {
            return await DownloadWithinSlot(manifestUrl!, url!);
        }
        finally
        {
            // The slot passes straight to the next waiting download.
            if (waitingForSlot.TryDequeue(out var next)) next.TrySetResult();
            else downloading--;
        }
    }

    private async Task<ILiveOpsFile?> DownloadWithinSlot(string manifestUrl, string url)
    {
        var information = await GetAssetBundleInformationAsync(manifestUrl);
        if (information is not { } info) return null;
        var cacheName = CacheName(info.Name, info.Hash);
        var path = Cache.DataPath(cacheName, info.Hash)!;
        if (Cache.IsVersionCached(cacheName, info.Hash) && File.Exists(path))
        {
            logger.Log("[HRLLiveOps][Files] Bundle \"" + info.Name + "\" taken from the device");
            return new AssetBundleLiveOpsFile(path, cacheName);
        }
        var folder = Cache.VersionFolder(cacheName, info.Hash)!;
        var stored = await FetchAsync(url, MaxBundleBytes, bytes => CheckAndStore(bytes, cacheName, info.Hash, folder));
        return stored ? new AssetBundleLiveOpsFile(path, cacheName) : null;
    }

    /// <summary>The first bundle the manifest at <paramref name="manifestUrl"/> lists, with its hash; null (logged) when it lists none usable.</summary>
    public async Task<(string Name, Hash128 Hash)?> GetAssetBundleInformationAsync(string manifestUrl)
    {
        byte[]? body = null;
        if (!await FetchAsync(manifestUrl, MaxManifestBytes, bytes =>
            {
                body = bytes;
                return new FileDownloader.Transfer(bytes, null);
            }) || body is null)
            return null;
        try
        {
            var first = (JObject.Parse(Platform.Storage.DataFiles.DecodeUtf8(body))["bundles"] as JArray)?.FirstOrDefault() as JObject;
            var name = first?["name"] is JValue { Type: JTokenType.String } n ? (string?)n : null;
            var hashText = first?["hash"] is JValue { Type: JTokenType.String } h ? (string?)h : null;
            if (name is null || !BundleName().IsMatch(name) || name is "." or "..")
            {
                logger.LogError("[HRLLiveOps][Files] The manifest \"" + manifestUrl + "\" names no bundle of [A-Za-z0-9._-]");
                return null;
            }
            if (!Hash128.TryParse(hashText, out var hash) || !hash.IsValid)
            {
                logger.LogError("[HRLLiveOps][Files] The manifest \"" + manifestUrl + "\" has no hash of 32 hexadecimal digits");
                return null;
            }
            return (name, hash);
        }
        catch (JsonException e)
        {
            logger.LogError("[HRLLiveOps][Files] The manifest \"" + manifestUrl + "\" is not JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// One address with its retries: true when a request succeeded and <paramref name="process"/> accepted the body.
    /// An HTTP error status is retried after the next pause; a connection error, a time-out or a refused body ends it.
    /// </summary>
    private async Task<bool> FetchAsync(string url, long maxBytes, Func<byte[], FileDownloader.Transfer> process)
    {
        for (var attempt = 0; ; attempt++)
        {
            var transfer = FileDownloader.Fetch(url, maxBytes, RequestTimeout, process);
            while (!transfer.Task.IsCompleted) await Wait.NextFrame();
            var outcome = await transfer.Task;
            if (outcome.Error is null) return true;
            if (outcome.HttpError)
            {
                logger.Log("[HRLLiveOps][Http] WebRequest failed with error code: " + StatusOf(outcome.Error));
                if (attempt < RetryPauses.Count)
                {
                    await Wait.RealSeconds(RetryPauses[attempt]);
                    continue;
                }
            }
            logger.LogError("[HRLLiveOps][Files] \"" + url + "\" failed: " + outcome.Error);
            return false;
        }
    }

    private static string StatusOf(string error) => error.StartsWith("HTTP ", StringComparison.Ordinal) ? error[5..] : error;

    /// <summary>Runs with the transfer, off the main thread: the body must be a bundle within the limits before it is stored.</summary>
    private FileDownloader.Transfer CheckAndStore(byte[] bytes, string cacheName, Hash128 hash, string folder)
    {
        try
        {
            CheckLimits(bytes);
            if (!AssetBundle.IsReadableBundle(bytes, folder, out var refusal)) return new FileDownloader.Transfer(null, "not a readable bundle: " + refusal, Unstorable: true);
            Cache.Store(cacheName, hash, 0, bytes);
            return new FileDownloader.Transfer(null, null, Received: bytes.Length);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new FileDownloader.Transfer(null, "refused: " + e.Message, Unstorable: true);
        }
    }

    /// <summary>Throws when the bundle is larger than the limit or holds more entries than the limit.</summary>
    public static void CheckLimits(byte[] bytes)
    {
        if (bytes.LongLength > MaxBundleBytes) throw new InvalidDataException("the bundle is larger than " + MaxBundleBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxBundleEntries) throw new InvalidDataException("the bundle holds more than " + MaxBundleEntries.ToString(CultureInfo.InvariantCulture) + " entries");
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            throw new InvalidDataException("not a bundle archive: " + e.Message, e);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex BundleName();
}
