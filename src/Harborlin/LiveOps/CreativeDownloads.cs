using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Harborlin.LiveOps.CreativeContainers;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Runtime;

namespace Harborlin.LiveOps;

/// <summary>Asks each downloader in order and answers the first file.</summary>
public class CompositeDownloader(params ILiveOpsFileDownloader[]? liveOpsFileDownloaders) : ILiveOpsFileDownloader
{
    public async Task<ILiveOpsFile?> DownloadFileAsync(DownloadFileModel fileModel)
    {
        if (liveOpsFileDownloaders is null) return null;
        foreach (var downloader in liveOpsFileDownloaders)
            if (await downloader.DownloadFileAsync(fileModel) is { } file) return file;
        return null;
    }
}

/// <summary>The client's downloader: the run-time cache over the bundle downloader.</summary>
public sealed class LiveOpsCompositeDownloader(RuntimeCacheDownloader downloader) : CompositeDownloader(downloader)
{
    public RuntimeCacheDownloader RuntimeCache => downloader;
}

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
        if (!task.IsCompleted) pending[url] = task;
        return await task;
    }

    private async Task<ILiveOpsFile?> Fetch(string url, DownloadFileModel fileModel)
    {
        try
        {
            var file = await liveOpsFileDownloader.DownloadFileAsync(fileModel);
            if (file is null) return null;
            logger.Log("[HRLLiveOps][Files] Create cache (" + url + ")");
            var wrapper = new CachedLiveOpsFile(file, this, creativeContainer);
            cache[url] = wrapper;
            return wrapper;
        }
        finally
        {
            pending.Remove(url);
        }
    }

    public void RemoveCache(ILiveOpsFile file)
    {
        foreach (var (url, held) in cache)
        {
            if (!ReferenceEquals(held, file)) continue;
            logger.Log("[HRLLiveOps][Files] Remove cache (" + url + ")");
            cache.Remove(url);
            return;
        }
    }
}

/// <summary>
/// A cached file shared by every creative with its address: one opened bundle and one template per pop-up name. It
/// is unloaded only when no creative in the container holds it any more.
/// </summary>
public sealed class CachedLiveOpsFile(ILiveOpsFile liveOpsFile, ILiveOpsFileCache liveOpsFileCache, CreativeContainer creativeContainer) : ILiveOpsFile
{
    private readonly Dictionary<string, LiveOpsPopupTemplate> templates = new(StringComparer.Ordinal);

    public ILiveOpsFile LiveOpsFile => liveOpsFile;

    public bool Loaded => liveOpsFile.Loaded;

    public async Task<LiveOpsPopupTemplate> LoadAsync(string popupName)
    {
        if (liveOpsFile.Loaded)
        {
            if (templates.TryGetValue(popupName, out var known)) return known;
            if (liveOpsFile is AssetBundleLiveOpsFile opened) return templates[popupName] = await opened.ReadTemplateAsync(popupName);
        }
        var template = await liveOpsFile.LoadAsync(popupName);
        templates[popupName] = template;
        return template;
    }

    public void Unload()
    {
        foreach (var creative in creativeContainer.Creatives)
            if (ReferenceEquals(creative.LiveOpsFile, this)) return;
        liveOpsFileCache.RemoveCache(this);
        templates.Clear();
        if (liveOpsFile.Loaded) liveOpsFile.Unload();
    }
}

/// <summary>A file that is opened when its pop-up is first loaded and closed by <see cref="Unload"/>.</summary>
public abstract class BaseLiveOpsFile : ILiveOpsFile
{
    public bool Loaded { get; private set; }

    public async Task<LiveOpsPopupTemplate> LoadAsync(string popupName)
    {
        if (Loaded)
        {
            Log.Warning("Try load loaded AssetBundle " + popupName);
            throw new InvalidOperationException("the bundle is loaded already");
        }
        Loaded = true;
        try
        {
            return await LoadInternalAsync(popupName);
        }
        catch
        {
            // A file that could not be opened is not held open.
            UnLoadInternal();
            Loaded = false;
            throw;
        }
    }

    public void Unload()
    {
        if (!Loaded)
        {
            Log.Warning("Try to unload unloaded AssetBundle");
            return;
        }
        Loaded = false;
        UnLoadInternal();
    }

    protected abstract Task<LiveOpsPopupTemplate> LoadInternalAsync(string popupName);

    protected abstract void UnLoadInternal();
}

/// <summary>
/// A creative bundle stored in the versioned cache. Opening it is the engine's background work, so no frame waits for
/// it: the file is read (within <see cref="AssetBundleDownloader.MaxBundleBytes"/>), its entries checked, the template
/// entry read within <see cref="LiveOpsPopupDocument.MaxDocumentBytes"/> (its stated size checked before it is
/// inflated) and parsed, and its art decoded within <see cref="ImageDecoder.MaxSide"/> and
/// <see cref="ImageDecoder.MaxPixels"/>; only then, on the main thread, is the bundle held open and the art made a
/// texture. Unloading cancels a read under way and destroys the textures made from the bundle.
/// </summary>
public sealed class AssetBundleLiveOpsFile(string dataPath, string bundleName) : BaseLiveOpsFile
{
    private readonly List<Texture> textures = new();
    private AssetBundle? assetBundle;
    private byte[]? bytes;
    private CancellationTokenSource? reading;

    public string DataPath => dataPath;

    public AssetBundle? AssetBundle => assetBundle;

    /// <summary>What the background read of one template gives: the bundle's bytes, the document and its decoded art.</summary>
    public sealed record TemplateData(byte[] Bundle, LiveOpsPopupDocument Document, RgbaImage? Art);

    protected override async Task<LiveOpsPopupTemplate> LoadInternalAsync(string popupName)
    {
        var folder = Path.GetDirectoryName(dataPath)!;
        var path = dataPath;
        reading ??= new CancellationTokenSource();
        var data = await BackgroundWork.Start("creative bundle \"" + bundleName + "\"", token => ReadFile(path, folder, popupName, token), reading.Token);
        bytes = data.Bundle;
        assetBundle = AssetBundle.LoadFromMemory(data.Bundle, bundleName, folder, out var error)
            ?? throw new InvalidDataException("the bundle cannot be opened: " + error);
        return MakeTemplate(data);
    }

    /// <summary>Another template of the open bundle, read in the background as the first one was.</summary>
    public async Task<LiveOpsPopupTemplate> ReadTemplateAsync(string popupName)
    {
        var held = bytes ?? throw new InvalidOperationException("the bundle is not open");
        var folder = Path.GetDirectoryName(dataPath)!;
        reading ??= new CancellationTokenSource();
        var data = await BackgroundWork.Start("creative template \"" + popupName + "\"", token => ReadTemplate(held, folder, popupName, token), reading.Token);
        if (assetBundle is null) throw new InvalidOperationException("the bundle was closed while its template was read");
        return MakeTemplate(data);
    }

    private LiveOpsPopupTemplate MakeTemplate(TemplateData data)
    {
        Texture? art = null;
        if (data.Art is { } image)
        {
            art = Texture.FromImage(image, Path.GetFileNameWithoutExtension(data.Document.Art));
            textures.Add(art);
        }
        return new LiveOpsPopupTemplate(data.Document, art);
    }

    /// <summary>Reads and checks the bundle file and one template of it (background work: touches nothing but its inputs).</summary>
    public static TemplateData ReadFile(string path, string folder, string popupName, CancellationToken token)
    {
        var length = new FileInfo(path).Length;
        if (length > AssetBundleDownloader.MaxBundleBytes)
            throw new InvalidDataException("the bundle is larger than " + AssetBundleDownloader.MaxBundleBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        var content = File.ReadAllBytes(path);
        token.ThrowIfCancellationRequested();
        AssetBundleDownloader.CheckLimits(content);
        if (!AssetBundle.IsReadableBundle(content, folder, out var refusal)) throw new InvalidDataException("the bundle cannot be opened: " + refusal);
        return ReadTemplate(content, folder, popupName, token);
    }

    /// <summary>The template <paramref name="popupName"/> of a checked bundle and its decoded art; throws with the reason when it has none or it is not one.</summary>
    public static TemplateData ReadTemplate(byte[] bundle, string folder, string popupName, CancellationToken token)
    {
        if (popupName.Length == 0) throw new InvalidDataException("the creative names no template");
        var text = AssetBundle.ReadEntry(bundle, popupName + ".json", LiveOpsPopupDocument.MaxDocumentBytes, out var error)
            ?? throw new InvalidDataException("the bundle has no readable template \"" + popupName + "\": " + error);
        var document = LiveOpsPopupDocument.Parse(popupName, text);
        token.ThrowIfCancellationRequested();
        RgbaImage? art = null;
        if (document.Art is { } artName)
        {
            var image = AssetBundle.ReadEntry(bundle, artName, ImageDecoder.MaxFileBytes, out error)
                ?? throw new InvalidDataException("the bundle has no readable art \"" + artName + "\": " + error);
            art = ImageDecoder.Decode(image, out error) ?? throw new InvalidDataException("the art \"" + artName + "\" is refused: " + error);
        }
        return new TemplateData(bundle, document, art);
    }

    protected override void UnLoadInternal()
    {
        reading?.Cancel();
        reading?.Dispose();
        reading = null;
        foreach (var texture in textures) texture.Destroy();
        textures.Clear();
        assetBundle?.Unload(true);
        assetBundle = null;
        bytes = null;
    }
}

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
