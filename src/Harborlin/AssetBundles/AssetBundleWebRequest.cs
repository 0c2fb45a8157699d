using System.Globalization;
using Platform;
using Platform.Assets;

namespace Harborlin.AssetBundles;

/// <summary>
/// The engine's asset-bundle download: fetches a bundle address into the versioned cache as version
/// <see cref="Hash"/>, unless that version is cached already. The body must match the CRC (when not 0) and be a
/// readable bundle before it is stored. Poll <see cref="IsDone"/> once a frame.
/// </summary>
public sealed class AssetBundleWebRequest
{
    public static readonly TimeSpan TransferTimeout = TimeSpan.FromMinutes(5);

    private readonly FileDownloader.RunningTransfer? transfer;

    private AssetBundleWebRequest(string url, string bundleName, Hash128 hash, uint crc, AssetBundleCache cache)
    {
        Url = url;
        Hash = hash;
        if (cache.IsVersionCached(bundleName, hash))
        {
            Progress = 1;
            IsDone = true;
            return;
        }
        try
        {
            // The check and the store run with the transfer, off the main thread; this request only polls.
            transfer = FileDownloader.Fetch(url, AssetBundle.MaxBundleBytes, TransferTimeout, bytes => CheckAndStore(bytes, bundleName, hash, crc, cache));
            Finish().Forget("[HRLSDK][AssetBundles] bundle request");
        }
        catch (Exception e)
        {
            // An address the request refuses fails like a connection error.
            Fail(e.Message, network: true);
        }
    }

    public string Url { get; }

    public Hash128 Hash { get; }

    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    /// <summary>Null on success; else what went wrong.</summary>
    public string? Error { get; private set; }

    public bool IsNetworkError { get; private set; }

    public bool IsHttpError { get; private set; }

    public static AssetBundleWebRequest Start(string url, string bundleName, Hash128 hash, uint crc, AssetBundleCache cache) =>
        new(url, bundleName, hash, crc, cache);

    /// <summary>Reads the transfer's progress; call once a frame.</summary>
    public void Poll()
    {
        if (!IsDone && transfer is not null) Progress = transfer.Progress;
    }

    private async Task Finish()
    {
        FileDownloader.Transfer body;
        try
        {
            while (!transfer!.Task.IsCompleted) await Wait.NextFrame();
            body = await transfer.Task;
        }
        catch (Exception e)
        {
            Fail(e.Message, network: true);
            return;
        }
        if (body.Error is { } error)
        {
            Fail(error, network: !body.HttpError && !body.Unstorable, http: body.HttpError);
            return;
        }
        Progress = 1;
        IsDone = true;
    }

    /// <summary>Runs on the transfer's thread: the body must match the CRC and be a readable bundle before it is stored.</summary>
    private static FileDownloader.Transfer CheckAndStore(byte[] bytes, string bundleName, Hash128 hash, uint crc, AssetBundleCache cache)
    {
        if (crc != 0)
        {
            var actual = Crc32.Compute(bytes);
            if (actual != crc) return Refused(string.Create(CultureInfo.InvariantCulture, $"CRC mismatch: the manifest says {crc}, the download has {actual}"));
        }
        try
        {
            var folder = cache.VersionFolder(bundleName, hash) ?? throw new ArgumentException("\"" + bundleName + "\" cannot name a cache folder.");
            if (!AssetBundle.IsReadableBundle(bytes, folder, out var refusal)) return Refused("not a readable bundle: " + refusal);
            cache.Store(bundleName, hash, crc, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Refused("cannot store the bundle: " + e.Message);
        }
        return new FileDownloader.Transfer(null, null, Received: bytes.Length);
    }

    private static FileDownloader.Transfer Refused(string error) => new(null, error, Unstorable: true);

    private void Fail(string error, bool network = false, bool http = false)
    {
        Error = error;
        IsNetworkError = network;
        IsHttpError = http;
        IsDone = true;
    }
}
