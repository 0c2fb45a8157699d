using System.Globalization;
using System.Text;
using Platform.Storage;

namespace Platform.Assets;

/// <summary>
/// The versioned cache of asset bundles. Version <c>hash</c> of bundle <c>name</c> lives in the folder
/// &lt;root&gt;/&lt;name&gt;/&lt;hash&gt;: the bundle file "__data" and the version record "__info", written after the data,
/// whose presence is what makes the version cached. Bundle names come from addresses, so they are made into safe
/// folder names first (<see cref="FolderName"/>) and every path is checked to stay under the root.
/// </summary>
public sealed class AssetBundleCache
{
    public const string DefaultFolderName = "AssetBundleCache";
    public const string DataFileName = "__data";
    public const string InfoFileName = "__info";
    public const int MaxFolderNameLength = 160;

    public AssetBundleCache(string root) => Root = Path.GetFullPath(root);

    /// <summary>The cache under the current data folder.</summary>
    public static AssetBundleCache InDataFolder() => new(DataFolder.Combine(DefaultFolderName));

    public string Root { get; }

    /// <summary>
    /// The folder name of a bundle name: ASCII letters, digits, "-", "_" and inner "." stay, every other character
    /// (and a leading ".") becomes "%" and the hexadecimal digits of its UTF-8 bytes, so different names stay
    /// different. Null for an empty name or one whose folder name would be longer than <see cref="MaxFolderNameLength"/>.
    /// </summary>
    public static string? FolderName(string? bundleName)
    {
        if (string.IsNullOrEmpty(bundleName)) return null;
        var builder = new StringBuilder(bundleName.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in bundleName.EnumerateRunes())
        {
            var keep = rune.IsAscii && (char.IsAsciiLetterOrDigit((char)rune.Value) || rune.Value is '-' or '_' || (rune.Value == '.' && builder.Length > 0));
            if (keep)
            {
                builder.Append((char)rune.Value);
            }
            else
            {
                var count = rune.EncodeToUtf8(bytes);
                for (var i = 0; i < count; i++) builder.Append('%').Append(bytes[i].ToString("X2", CultureInfo.InvariantCulture));
            }
            if (builder.Length > MaxFolderNameLength) return null;
        }
        return builder.ToString();
    }

    /// <summary>The folder of all versions of a bundle; null for a refused name.</summary>
    public string? BundleFolder(string bundleName)
    {
        var folder = FolderName(bundleName);
        return folder is null ? null : DataFolder.Combine(Root, folder);
    }

    /// <summary>The folder of one version; null for a refused name.</summary>
    public string? VersionFolder(string bundleName, Hash128 hash)
    {
        var folder = BundleFolder(bundleName);
        return folder is null ? null : DataFolder.Combine(folder, hash.ToString());
    }

    /// <summary>The bundle file of one version (it may be missing); null for a refused name.</summary>
    public string? DataPath(string bundleName, Hash128 hash)
    {
        var folder = VersionFolder(bundleName, hash);
        return folder is null ? null : Path.Combine(folder, DataFileName);
    }

    /// <summary>Whether the version index holds this version (the data file may since have gone).</summary>
    public bool IsVersionCached(string bundleName, Hash128 hash)
    {
        var folder = VersionFolder(bundleName, hash);
        return folder is not null && File.Exists(Path.Combine(folder, InfoFileName));
    }

    /// <summary>Stores a version: the data first (written whole, then renamed), then its record. File-system errors reach the caller.</summary>
    public void Store(string bundleName, Hash128 hash, uint crc, ReadOnlySpan<byte> data)
    {
        var folder = VersionFolder(bundleName, hash) ?? throw new ArgumentException("\"" + bundleName + "\" cannot name a cache folder.", nameof(bundleName));
        DataFiles.CreateFolder(folder);
        DataFiles.WriteAllBytesAtomic(Path.Combine(folder, DataFileName), data);
        DataFiles.WriteAllTextAtomic(Path.Combine(folder, InfoFileName),
            string.Create(CultureInfo.InvariantCulture, $"{{\"name\":{Newtonsoft.Json.JsonConvert.ToString(bundleName)},\"hash\":\"{hash}\",\"crc\":{crc},\"size\":{data.Length}}}"));
    }

    /// <summary>Removes every version of the bundle but <paramref name="keep"/>; false when something could not be removed.</summary>
    public bool ClearOtherCachedVersions(string bundleName, Hash128 keep) => Clear(bundleName, keep.ToString());

    /// <summary>Removes every version of the bundle; false when something could not be removed.</summary>
    public bool ClearAllCachedVersions(string bundleName) => Clear(bundleName, null);

    /// <summary>The bytes of every cached file.</summary>
    public long SizeBytes()
    {
        if (!Directory.Exists(Root)) return 0;
        try
        {
            return new DirectoryInfo(Root).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private bool Clear(string bundleName, string? keep)
    {
        var folder = BundleFolder(bundleName);
        if (folder is null) return false;
        if (!Directory.Exists(folder)) return true;
        var ok = true;
        foreach (var version in Directory.EnumerateDirectories(folder))
        {
            if (keep is not null && Path.GetFileName(version) == keep) continue;
            try
            {
                Directory.Delete(version, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Asset bundle cache: cannot remove \"" + version + "\": " + e.Message);
                ok = false;
            }
        }
        if (keep is null && ok)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ok = false; }
        }
        return ok;
    }
}
