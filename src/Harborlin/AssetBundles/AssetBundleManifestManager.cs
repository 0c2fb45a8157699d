using System.Globalization;
using System.Runtime.Serialization;
using Platform;
using Platform.Assets;

namespace Harborlin.AssetBundles;

/// <summary>
/// The manifests of bundle addresses: the version hash and CRC from the text "&lt;address&gt;.manifest", fetched once
/// per address and kept in the lifetime store under "asset_bundle_manifest_cache" (written whole after every change).
/// </summary>
public static class AssetBundleManifestManager
{
    public const string CacheStorageKey = "asset_bundle_manifest_cache";
    public const string ManifestSuffix = ".manifest";

    /// <summary>The largest manifest text taken in.</summary>
    public const int MaxManifestBytes = 64 * 1024;

    private static Dictionary<string, ManifestData>? cache;

    static AssetBundleManifestManager() => StaticState.Register(() => cache = null);

    /// <summary>One address's manifest: the CRC (0: no check) and the version hash in its text form.</summary>
    [DataContract]
    public sealed class ManifestData
    {
        [DataMember(Name = "CRC", Order = 1)]
        public uint CRC { get; set; }

        [DataMember(Name = "Hash", Order = 2)]
        public string Hash { get; set; } = string.Empty;

        /// <summary>The hash parsed; zero for a text that is not a hash.</summary>
        public Hash128 Hash128 => Platform.Assets.Hash128.TryParse(Hash, out var parsed) ? parsed : default;
    }

    /// <summary>Address to manifest, loaded on first use from the lifetime store.</summary>
    public static Dictionary<string, ManifestData> Cache =>
        cache ??= SimpleStorage.Instance.Load<Dictionary<string, ManifestData>>(CacheStorageKey, null) is { } stored
            ? new Dictionary<string, ManifestData>(stored.Where(p => p.Value is not null), StringComparer.Ordinal)
            : new Dictionary<string, ManifestData>(StringComparer.Ordinal);

    public static ManifestData? GetManifestCached(string url) => Cache.GetValueOrDefault(url);

    /// <summary>The cached manifest, or the one fetched now; null when it cannot be fetched or read.</summary>
    public static async Task<ManifestData?> GetManifest(string url) => GetManifestCached(url) ?? await DownloadManifest(url);

    public static void ClearManifestData(string url)
    {
        Cache.Remove(url);
        SaveCache();
    }

    /// <summary>GETs "&lt;address&gt;.manifest" (checked once a frame), reads it and stores the result.</summary>
    public static async Task<ManifestData?> DownloadManifest(string url)
    {
        FileDownloader.Transfer body;
        try
        {
            var transfer = FileDownloader.Fetch(url + ManifestSuffix, MaxManifestBytes, TimeSpan.FromSeconds(60));
            while (!transfer.Task.IsCompleted) await Wait.NextFrame();
            body = await transfer.Task;
        }
        catch (Exception e)
        {
            // An address the request refuses (not http or https, malformed) is a failed request.
            Log.Error("[HRLSDK][AssetBundles] Manifest request of \"" + url + "\" failed: " + e.Message);
            return null;
        }
        if (body.Bytes is null) return null;

        var data = Parse(Platform.Storage.DataFiles.DecodeUtf8(body.Bytes), url);
        if (data is null) return null;
        Cache[url] = data;
        SaveCache();
        return data;
    }

    /// <summary>
    /// Reads a manifest text: line 2 must hold "CRC:" (the number after its first five characters; 0 when it does not
    /// parse) and line 6 "Hash:" (the text after its first ":", a 128-bit hash). Null when a marker is missing or the
    /// text cannot be read (logged).
    /// </summary>
    public static ManifestData? Parse(string text, string url)
    {
        try
        {
            var lines = text.Split('\n');
            if (lines.Length < 6) throw new FormatException("the manifest has fewer than six lines");
            var crcLine = lines[1];
            var hashLine = lines[5];
            if (!crcLine.Contains("CRC:", StringComparison.Ordinal) || !hashLine.Contains("Hash:", StringComparison.Ordinal)) return null;
            var crc = crcLine.Length >= 5 && uint.TryParse(crcLine[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0u;
            var hash = Platform.Assets.Hash128.Parse(hashLine[(hashLine.IndexOf(':') + 1)..].Trim());
            return new ManifestData { CRC = crc, Hash = hash.ToString() };
        }
        catch (Exception e)
        {
            Log.Error("[HRLSDK][AssetBundles] Cannot read the manifest of \"" + url + "\": " + e.Message);
            return null;
        }
    }

    private static void SaveCache()
    {
        try
        {
            SimpleStorage.Instance.Save(CacheStorageKey, Cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "[HRLSDK][AssetBundles] Cannot store the manifest cache");
        }
    }
}
