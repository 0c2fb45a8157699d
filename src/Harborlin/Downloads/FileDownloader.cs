using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Storage;

namespace Harborlin;

/// <summary>
/// The SDK's cache of files fetched by address. A file is downloaded once into the "FileDownloader" folder of the data
/// folder under the SHA-256 of its address and served from disk afterwards. At most three transfers run at once;
/// ".gz" bodies are stored decompressed; "resources://" addresses are served from the app's built-in texts. A
/// transfer is written to a temporary file and moved into place, so a half-written file is never taken as cached.
/// </summary>
public sealed class FileDownloader
{
    public const string FolderName = "FileDownloader";
    public const string ResourcesScheme = "resources://";

    private static FileDownloader? instance;

    private readonly SHA256 hasher = SHA256.Create();
    private readonly Dictionary<string, FileDownloadTask> downloadingFiles = new(StringComparer.Ordinal);
    private readonly HashSet<FileDownloadTask> activeDownloads = new();
    private readonly Dictionary<string, TaskCompletionSource<Texture?>> downloadingTextures = new(StringComparer.Ordinal);
    private string? downloadPath;

    static FileDownloader() => StaticState.Register(() => instance = null);

    public static FileDownloader Instance => instance ??= new FileDownloader();

    /// <summary>The cache folder: "FileDownloader" in the persistent data folder unless set.</summary>
    public string DownloadPath
    {
        get => downloadPath ??= DataFolder.Combine(FolderName);
        set => downloadPath = value;
    }

    public int MaxConcurrentDownloads { get; set; } = 3;

    /// <summary>How long one transfer may take; one that runs over it fails and frees its slot.</summary>
    public TimeSpan TransferTimeout { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>The largest body taken in, before and after decompression.</summary>
    public long MaxFileBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>Transfers running now.</summary>
    public int ActiveDownloads => activeDownloads.Count;

    public sealed class FileDownloadTask
    {
        internal FileDownloadTask(Action<float>? progressCallback) => this.progressCallback = progressCallback;

        internal readonly Action<float>? progressCallback;
        internal readonly TaskCompletionSource<string?> taskCompletionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>The cache file of an address (a "resources://" text is written there first).</summary>
    public string LocalFilenameForUrl(string url)
    {
        var path = Path.Combine(DownloadPath, LocalName(url));
        if (url.StartsWith(ResourcesScheme, StringComparison.Ordinal))
        {
            var bytes = BuiltInText(url[ResourcesScheme.Length..]);
            DataFiles.CreateFolder(DownloadPath);
            DataFiles.WriteAllBytesAtomic(path, bytes);
            return path;
        }
        if (File.Exists(path)) return path;
        var legacy = LegacyPath(url);
        if (File.Exists(legacy))
        {
            File.Move(legacy, path);
            DataFiles.RestrictFileToOwner(path);
        }
        return path;
    }

    /// <summary>The local path of the address, downloading it when it is not cached; null when the download failed or was refused.</summary>
    public async Task<string?> DownloadFile(string url, Action<float>? progressCallback = null)
    {
        SDK.Log("[FD] Downloading \"" + url + "\"");
        if (url.StartsWith('/'))
        {
            SDK.Log("[FD] File \"" + url + "\" is already a local path");
            if (IsAllowedLocalPath(url)) return url;
            Log.Error("[FD] Local path \"" + url + "\" is outside the game's data and resource folders; refused");
            return null;
        }

        string path;
        try
        {
            path = LocalFilenameForUrl(url);
        }
        catch (Exception e) when (e is ArgumentException or FileNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Error("[FD] File \"" + url + "\" cannot be served: " + e.Message);
            return null;
        }
        SDK.Log("[FD] File \"" + url + "\" cached path is \"" + path + "\"");
        if (File.Exists(path))
        {
            SDK.Log("[FD] File \"" + url + "\" is cached");
            return path;
        }
        SDK.Log("[FD] File \"" + url + "\" is not cached");
        return await PushFileOntoQueue(url, progressCallback);
    }

    public bool FileAlreadyDownloaded(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        try
        {
            return File.Exists(LocalFilenameForUrl(url));
        }
        catch (Exception e) when (e is ArgumentException or FileNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Error("[FD] File \"" + url + "\" cannot be served: " + e.Message);
            return false;
        }
    }

    private async Task<string?> PushFileOntoQueue(string url, Action<float>? progressCallback)
    {
        if (downloadingFiles.TryGetValue(url, out var existing))
        {
            var earlier = existing.taskCompletionSource.Task;
            // An entry whose file has since gone is dropped, so the address is fetched again.
            if (earlier.IsCompletedSuccessfully && (earlier.Result is null || !File.Exists(earlier.Result)))
            {
                downloadingFiles.Remove(url);
            }
            else
            {
                SDK.Log("[FD] File \"" + url + "\" is already being downloaded");
                return await earlier;
            }
        }

        var task = new FileDownloadTask(progressCallback);
        downloadingFiles[url] = task;
        while (activeDownloads.Count >= MaxConcurrentDownloads)
            await Task.WhenAny(activeDownloads.Select(t => t.taskCompletionSource.Task).ToArray());

        SDK.Log("[FD] Starting download \"" + url + "\"");
        activeDownloads.Add(task);
        var start = Clock.UtcNow;
        Transfer? body = null;
        string? result = null;
        try
        {
            // The body streams into the cache file off the main thread (unpacked on the way for ".gz"); this flow
            // only polls the progress and resumes on the loop with the outcome.
            DataFiles.CreateFolder(DownloadPath);
            var path = LocalFilenameForUrl(url);
            var transfer = FetchToFile(url, path + ".download", path, url.EndsWith(".gz", StringComparison.Ordinal), MaxFileBytes, TransferTimeout);
            while (!transfer.Task.IsCompleted)
            {
                progressCallback?.Invoke(transfer.Progress);
                await Task.WhenAny(transfer.Task, Wait.RealDelay(TimeSpan.FromMilliseconds(100)));
            }
            body = await transfer.Task;
            progressCallback?.Invoke(transfer.Progress);
            SDK.Log(string.Format(CultureInfo.InvariantCulture, "[FD] Downloaded \"{0}\" {1} bytes in {2} seconds",
                url, body.Received, (Clock.UtcNow - start).TotalSeconds));
        }
        catch (Exception e)
        {
            // A transfer that cannot even start (an address the client cannot parse) fails like a network error.
            Log.Error("[FD] Download of \"" + url + "\" could not start: " + e.Message);
        }
        finally
        {
            activeDownloads.Remove(task);
        }

        if (body is { Path: { } stored, Error: null }) result = stored;
        else if (body is { Unstorable: true }) Log.Error("[FD] Failed to store \"" + url + "\": " + body.Error);
        else if (body is not null) Log.Warning("[FD] Download of \"" + url + "\" failed: " + body.Error);

        if (result is null) downloadingFiles.Remove(url);
        task.taskCompletionSource.TrySetResult(result);
        return result;
    }

    /// <summary>Streams a gzip body into a file, refusing output larger than <paramref name="maxBytes"/>.</summary>
    public static void DecompressToFile(byte[] body, string path, long maxBytes)
    {
        using var input = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var output = DataFiles.OpenOwnerOnly(path, FileMode.Create, FileAccess.Write);
        var buffer = new byte[CopyBufferBytes];
        long total = 0;
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            if (total > maxBytes) throw new InvalidDataException(TooLarge(maxBytes));
            output.Write(buffer, 0, read);
        }
    }

    private const int CopyBufferBytes = 64 * 1024;

    /// <summary>
    /// The most bytes a transfer writes before it flushes them to the disk (4 MiB). Without it a large or unpacked body
    /// piles up in the page cache, and the next flush of any small file of the game (its preferences, a store's
    /// record) waits behind the whole pile; with it that wait stays at a few MiB.
    /// </summary>
    public const long MaxUnflushedBytes = 4L * 1024 * 1024;

    private static string TooLarge(long maxBytes) => "Decompressed file is larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    /// <summary>
    /// A finished transfer: the body (or the file it was stored in), or an error text (<paramref name="HttpError"/> when
    /// the server answered 400 or above, <paramref name="Unstorable"/> when the body could not be unpacked or written).
    /// </summary>
    internal sealed record Transfer(byte[]? Bytes, string? Error, bool HttpError = false, string? Path = null, long Received = 0, bool Unstorable = false);

    internal sealed class RunningTransfer
    {
        private long received;
        private long length;

        public Task<Transfer> Task { get; set; } = null!;

        public float Progress => Volatile.Read(ref length) > 0 ? Math.Clamp((float)Volatile.Read(ref received) / length, 0f, 1f) : Task.IsCompleted ? 1f : 0f;

        public void Report(long bytes, long total)
        {
            Volatile.Write(ref received, bytes);
            Volatile.Write(ref length, total);
        }
    }

    /// <summary>
    /// Starts a GET of an http or https address off the main thread; other addresses fail with an <see cref="ArgumentException"/>.
    /// <paramref name="process"/>, when given, turns the received body into the outcome on the same pool thread (checks
    /// and stores that should not hold a frame).
    /// </summary>
    internal static RunningTransfer Fetch(string url, long maxBytes, TimeSpan timeout, Func<byte[], Transfer>? process = null) =>
        Start(url, maxBytes, timeout, error => new Transfer(null, error), async (running, response, total, token) =>
        {
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[CopyBufferBytes];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes) return new Transfer(null, "body larger than the limit");
                buffer.Write(chunk, 0, read);
                running.Report(buffer.Length, total);
            }
            var body = buffer.ToArray();
            return process is null ? new Transfer(body, null) : process(body);
        });

    /// <summary>
    /// Starts a GET that streams the body into <paramref name="temp"/> off the main thread (through a gzip decoder when
    /// <paramref name="gunzip"/>), flushes it and moves it over <paramref name="destination"/>. Memory stays at one
    /// buffer whatever the body's size; more than <paramref name="maxBytes"/> received or unpacked fails the transfer.
    /// A failed transfer leaves no file behind. Other addresses than http and https fail with an <see cref="ArgumentException"/>.
    /// </summary>
    internal static RunningTransfer FetchToFile(string url, string temp, string destination, bool gunzip, long maxBytes, TimeSpan timeout)
    {
        return Start(url, maxBytes, timeout, error => Refuse(error, unstorable: false), async (running, response, total, token) =>
        {
            await using var network = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var counted = new CountingStream(network, maxBytes, bytes => running.Report(bytes, total));
            try
            {
                await using (var output = DataFiles.OpenOwnerOnly(temp, FileMode.Create, FileAccess.Write, FileShare.None, CopyBufferBytes))
                {
                    Stream input = gunzip ? new GZipStream(counted, CompressionMode.Decompress) : counted;
                    await using (input.ConfigureAwait(false))
                    {
                        var buffer = new byte[CopyBufferBytes];
                        long written = 0, unflushed = 0;
                        int read;
                        while ((read = await input.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                        {
                            written += read;
                            if (written > maxBytes) return Refuse(gunzip ? TooLarge(maxBytes) : "body larger than the limit", unstorable: gunzip);
                            await output.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                            unflushed += read;
                            if (unflushed >= MaxUnflushedBytes)
                            {
                                output.Flush(flushToDisk: true);
                                unflushed = 0;
                            }
                        }
                    }
                    output.Flush(flushToDisk: true);
                }
                File.Move(temp, destination, overwrite: true);
                return new Transfer(null, null, Path: destination, Received: counted.Count);
            }
            catch (BodyTooLargeException)
            {
                return Refuse("body larger than the limit", unstorable: false);
            }
            catch (Exception e) when (e is InvalidDataException or UnauthorizedAccessException)
            {
                return Refuse(e.Message, unstorable: true);
            }
        });

        Transfer Refuse(string error, bool unstorable)
        {
            try { DataFiles.DeleteIfExists(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a later download writes over it */ }
            return new Transfer(null, error, Unstorable: unstorable);
        }
    }

    /// <summary>
    /// Runs a GET off the main thread within <paramref name="timeout"/>: redirects and refusals first, then
    /// <paramref name="readBody"/> with the answer; time-outs and network errors become <paramref name="fail"/>'s transfer.
    /// </summary>
    private static RunningTransfer Start(string url, long maxBytes, TimeSpan timeout, Func<string, Transfer> fail,
        Func<RunningTransfer, HttpResponseMessage, long, CancellationToken, Task<Transfer>> readBody)
    {
        var uri = HttpAddress(url);
        var running = new RunningTransfer();
        running.Task = Run();
        return running;

        async Task<Transfer> Run()
        {
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                var (response, refusal) = await Open(uri, maxBytes, cts.Token).ConfigureAwait(false);
                if (refusal is not null) return refusal;
                using var _ = response;
                return await readBody(running, response!, response!.Content.Headers.ContentLength ?? 0, cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return fail("timed out");
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return fail(e.Message);
            }
        }
    }

    private static Uri HttpAddress(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        if (uri.Scheme is not ("http" or "https")) throw new ArgumentException("Only http and https addresses are downloaded", nameof(url));
        return uri;
    }

    /// <summary>Sends the GET (following the redirects a download may follow); the answer whose body is to be read, or the refusal.</summary>
    private static async Task<(HttpResponseMessage? Response, Transfer? Refusal)> Open(Uri uri, long maxBytes, CancellationToken token)
    {
        var (response, refused) = await Network.WebRequestHttpClient.SendFollowingRedirects(
            new Network.WebRequestHttpClient.Outgoing("GET", uri, null, null), MayFollowRedirect, token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        var refusal = refused is not null
            ? new Transfer(null, "redirected to \"" + Network.WebRequestHttpClient.AddressForLog(refused) + "\", which is neither https nor the same origin: not followed")
            : status >= 400 ? new Transfer(null, "HTTP " + status.ToString(CultureInfo.InvariantCulture), HttpError: true)
            : response.Content.Headers.ContentLength > maxBytes ? new Transfer(null, "body larger than the limit")
            : null;
        if (refusal is null) return (response, null);
        response.Dispose();
        return (null, refusal);
    }

    private sealed class BodyTooLargeException() : IOException("body larger than the limit");

    /// <summary>A read-only view of the network stream that counts what it passes and stops past a limit.</summary>
    private sealed class CountingStream(Stream inner, long maxBytes, Action<long> report) : Stream
    {
        public long Count { get; private set; }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Count; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => Counted(inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Counted(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        private int Counted(int read)
        {
            Count += read;
            if (Count > maxBytes) throw new BodyTooLargeException();
            report(Count);
            return read;
        }
    }

    /// <summary>A download follows a redirect only to https or within the address's own origin.</summary>
    internal static bool MayFollowRedirect(Uri from, Uri to) =>
        to.Scheme == Uri.UriSchemeHttps || Network.WebRequestHttpClient.SameOrigin(from, to);

    /// <summary>A texture from the cached file of the address; every caller of one address shares it.</summary>
    public async Task<Texture?> DownloadTexture(string? url, Action<float>? progressCallback = null)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (downloadingTextures.TryGetValue(url, out var pending)) return await pending.Task;
        var source = new TaskCompletionSource<Texture?>(TaskCreationOptions.RunContinuationsAsynchronously);
        downloadingTextures[url] = source;
        var path = await DownloadFile(url, progressCallback);
        if (string.IsNullOrEmpty(path))
        {
            source.TrySetResult(null);
            downloadingTextures.Remove(url);
            return null;
        }
        Texture texture;
        try
        {
            // Read and decoded as the engine's background work, within the limits on images from outside.
            var image = await Platform.Runtime.BackgroundWork.Start("downloaded image", _ => ReadImage(path));
            if (image.Image is { } decoded) texture = Texture.FromImage(decoded, Path.GetFileName(path));
            else
            {
                Log.InvalidData("[FD] The image \"" + url + "\" is refused: " + image.Error);
                texture = new Texture(2, 2);
            }
        }
        catch (Exception e)
        {
            // Whatever the file holds, the shared source completes, so later callers of this address never wait for ever.
            Log.Exception(e, "[FD] Failed to read \"" + path + "\"");
            texture = new Texture(2, 2);
        }
        texture.Wrap = WrapMode.Clamp;
        source.TrySetResult(texture);
        return texture;
    }

    /// <summary>The image in a cached file, decoded (background work: the file's bytes are its only input).</summary>
    private static (RgbaImage? Image, string Error) ReadImage(string path)
    {
        if (new FileInfo(path).Length > ImageDecoder.MaxFileBytes) return (null, "the file is larger than " + ImageDecoder.MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        var image = ImageDecoder.Decode(File.ReadAllBytes(path), out var error);
        return (image, error);
    }

    /// <summary>A new sprite over the whole shared texture, pivot at the bottom-left, 100 pixels per unit.</summary>
    public async Task<Sprite?> DownloadSprite(string? url, Action<float>? progressCallback = null)
    {
        var texture = await DownloadTexture(url, progressCallback);
        return texture is null ? null : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, 100f);
    }

    /// <summary>Drops the address from the texture cache (the file stays).</summary>
    public bool RemoveFromCache(string? url) => !string.IsNullOrWhiteSpace(url) && downloadingTextures.Remove(url);

    /// <summary>64 uppercase hexadecimal digits of the SHA-256 of the address.</summary>
    public string LocalName(string url) => Convert.ToHexString(hasher.ComputeHash(Encoding.UTF8.GetBytes(url)));

    /// <summary>The name older versions used: ".", ":", "?" and "/" turned into "_", plus the address's extension.</summary>
    public string LegacyPath(string url)
    {
        var name = new StringBuilder(url.Length);
        foreach (var c in url) name.Append(c is '.' or ':' or '?' or '/' ? '_' : c);
        var slash = url.LastIndexOf('/');
        var dot = url.LastIndexOf('.');
        var extension = dot > slash && dot < url.Length - 1 ? url[dot..] : string.Empty;
        var file = name + extension;
        // The legacy name comes from outside text: it must stay a plain name inside the cache folder.
        return DataFolder.Combine(DownloadPath, file);
    }

    /// <summary>A built-in text by resource path; names that climb out of the resources root are refused.</summary>
    private static byte[] BuiltInText(string name)
    {
        if (name.Length == 0 || name.Contains('\\') || Path.IsPathRooted(name) || name.Split('/').Any(part => part is ".." or "."))
            throw new ArgumentException("\"" + ResourcesScheme + name + "\" is not a name inside the resources", nameof(name));
        if (!Resources.Exists(name)) throw new FileNotFoundException("No built-in text \"" + name + "\"");
        return Resources.Load<TextAsset>(name)?.Bytes ?? throw new FileNotFoundException("No built-in text \"" + name + "\"");
    }

    /// <summary>A local path is honoured only inside the data folder or the app's own folder.</summary>
    private static bool IsAllowedLocalPath(string path)
    {
        if (path.Split('/', '\\').Any(part => part == "..")) return false;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        return Roots().Any(root => DataFolder.IsInside(root, full));
    }

    private static IEnumerable<string> Roots()
    {
        if (DataFolder.IsSet) yield return Path.GetFullPath(DataFolder.Path);
        yield return Path.GetFullPath(AppContext.BaseDirectory);
    }
}
