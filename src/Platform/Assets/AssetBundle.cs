using System.Globalization;
using System.IO.Compression;
using Newtonsoft.Json;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// A loaded asset bundle: a data-only zip archive of textures (PNG or JPEG), sounds (PCM WAV), texts and JSON documents
/// (configuration and templates described in JSON). Nothing in a bundle is ever run. Entries are checked when the
/// bundle loads: each must be a plain relative path that stays inside the bundle's folder, with a data extension,
/// within the size limits; one bad entry refuses the whole bundle. Only one bundle of a name is loaded at a time.
/// </summary>
public sealed class AssetBundle
{
    public const long MaxBundleBytes = 256L * 1024 * 1024;
    public const long MaxEntryBytes = 64L * 1024 * 1024;
    public const long MaxTotalBytes = 512L * 1024 * 1024;
    public const int MaxEntries = 4096;

    /// <summary>The extensions a bundle may carry; anything else refuses the bundle.</summary>
    public static readonly IReadOnlySet<string> DataExtensions =
        new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".json", ".txt", ".wav", ".bytes" };

    private static readonly object Gate = new();
    private static readonly List<AssetBundle> Loaded = new();

    private readonly Dictionary<string, ZipArchiveEntry> lookup;
    private readonly Dictionary<(string, Type), object> taken = new();
    private ZipArchive? archive;

    static AssetBundle() => StaticState.Register(() =>
    {
        lock (Gate) Loaded.Clear();
    });

    private AssetBundle(string name, ZipArchive archive, Dictionary<string, ZipArchiveEntry> lookup, string[] assetNames)
    {
        Name = name;
        this.archive = archive;
        this.lookup = lookup;
        AssetNames = assetNames;
    }

    public string Name { get; }

    public bool IsLoaded => archive is not null;

    /// <summary>The entry paths of the bundle's assets, in archive order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    /// <summary>Every bundle loaded now, of any owner.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (Gate) return Loaded.ToArray();
    }

    /// <summary>
    /// Loads the bundle file at <paramref name="path"/> under <paramref name="name"/>. A non-zero <paramref name="crc"/>
    /// must match the file's CRC-32. Null with <paramref name="error"/> set when the file is missing, too large,
    /// damaged, not a bundle, holds an unsafe entry, or a bundle of that name is loaded already.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, uint crc, string name, out string error)
    {
        error = string.Empty;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "no such file"; return null; }
            if (info.Length > MaxBundleBytes) { error = "the file is larger than " + MaxBundleBytes.ToString(CultureInfo.InvariantCulture) + " bytes"; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot read the file: " + e.Message;
            return null;
        }
        if (crc != 0)
        {
            var actual = Crc32.Compute(bytes);
            if (actual != crc)
            {
                error = string.Create(CultureInfo.InvariantCulture, $"CRC mismatch: expected {crc}, the file has {actual}");
                return null;
            }
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Path.GetFullPath(".");
        var bundle = Open(bytes, name, folder, out error);
        if (bundle is null) return null;
        return Register(bundle, out error);
    }

    /// <summary>
    /// Loads a bundle held in memory (a built-in one) under <paramref name="name"/>, with the same checks as a file as
    /// if it lay in <paramref name="folder"/>. Null with <paramref name="error"/> set when it cannot be.
    /// </summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string name, string folder, out string error)
    {
        if (bytes.LongLength > MaxBundleBytes)
        {
            error = "the bundle is larger than " + MaxBundleBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
            return null;
        }
        var bundle = Open(bytes, name, Path.GetFullPath(folder), out error);
        if (bundle is null) return null;
        return Register(bundle, out error);
    }

    /// <summary>Adds an opened bundle to the loaded ones; refused (closed) when one of its name is loaded already.</summary>
    private static AssetBundle? Register(AssetBundle bundle, out string error)
    {
        error = string.Empty;
        lock (Gate)
        {
            if (Loaded.Any(b => b.Name == bundle.Name))
            {
                bundle.archive?.Dispose();
                error = "a bundle named \"" + bundle.Name + "\" is loaded already";
                return null;
            }
            Loaded.Add(bundle);
        }
        return bundle;
    }

    /// <summary>Whether <paramref name="bytes"/> form a bundle whose entries all pass the checks (as if stored in <paramref name="folder"/>).</summary>
    public static bool IsReadableBundle(byte[] bytes, string folder, out string error)
    {
        var bundle = Open(bytes, string.Empty, folder, out error);
        bundle?.archive?.Dispose();
        return bundle is not null;
    }

    /// <summary>Reads an archive in memory and checks every entry as if it were extracted below <paramref name="folder"/>.</summary>
    private static AssetBundle? Open(byte[] bytes, string name, string folder, out string error)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            error = "not a bundle archive: " + e.Message;
            return null;
        }
        try
        {
            var entries = archive.Entries;
            if (entries.Count > MaxEntries)
            {
                error = "more than " + MaxEntries.ToString(CultureInfo.InvariantCulture) + " entries";
                archive.Dispose();
                return null;
            }
            var lookup = new Dictionary<string, ZipArchiveEntry>(StringComparer.OrdinalIgnoreCase);
            var exact = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var names = new List<string>();
            long total = 0;
            foreach (var entry in entries)
            {
                var entryName = entry.FullName;
                var isFolder = entryName.EndsWith('/');
                var relative = isFolder ? entryName.TrimEnd('/') : entryName;
                if (!IsConfinedEntry(relative, folder, out var reason))
                {
                    error = "entry \"" + entryName + "\" refused: " + reason;
                    archive.Dispose();
                    return null;
                }
                if (isFolder) continue;
                if (!DataExtensions.Contains(Path.GetExtension(relative)))
                {
                    error = "entry \"" + entryName + "\" refused: not a data file";
                    archive.Dispose();
                    return null;
                }
                total += entry.Length;
                if (entry.Length > MaxEntryBytes || total > MaxTotalBytes)
                {
                    error = "entry \"" + entryName + "\" refused: larger than the limits";
                    archive.Dispose();
                    return null;
                }
                if (!exact.Add(relative))
                {
                    error = "entry \"" + entryName + "\" appears twice";
                    archive.Dispose();
                    return null;
                }
                names.Add(relative);
                var withoutExtension = relative[..^Path.GetExtension(relative).Length];
                var file = relative[(relative.LastIndexOf('/') + 1)..];
                lookup[relative] = entry;
                lookup.TryAdd(withoutExtension, entry);
                lookup.TryAdd(file, entry);
                lookup.TryAdd(Path.GetFileNameWithoutExtension(file), entry);
            }
            error = string.Empty;
            return new AssetBundle(name, archive, lookup, names.ToArray());
        }
        catch (InvalidDataException e)
        {
            error = "damaged archive: " + e.Message;
            archive.Dispose();
            return null;
        }
    }

    /// <summary>
    /// One entry of the bundle archive held in <paramref name="bytes"/>, read without loading the bundle (pure: safe as
    /// background work). <paramref name="assetName"/> is found as <see cref="Contains"/> finds it. The entry's stated
    /// size is checked against <paramref name="maxBytes"/> before anything is inflated, and inflating stops at the
    /// limit whatever the entry claims. Null with <paramref name="error"/> set when the archive is damaged, the entry
    /// is missing or is larger than the limit.
    /// </summary>
    public static byte[]? ReadEntry(byte[] bytes, string assetName, long maxBytes, out string error)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var entry = FindEntry(zip, assetName);
            if (entry is null)
            {
                error = "no entry \"" + assetName + "\"";
                return null;
            }
            if (entry.Length > maxBytes)
            {
                error = string.Create(CultureInfo.InvariantCulture, $"entry \"{entry.FullName}\" is {entry.Length} bytes, over the limit of {maxBytes}");
                return null;
            }
            using var stream = entry.Open();
            var buffer = new byte[entry.Length];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) throw new InvalidDataException("the entry is shorter than it says");
                read += n;
            }
            if (stream.ReadByte() >= 0) throw new InvalidDataException("the entry is longer than it says");
            error = string.Empty;
            return buffer;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            error = "damaged archive: " + e.Message;
            return null;
        }
    }

    /// <summary>The entry a name finds, by the rules of the loaded bundle's lookup: the path, the path without its
    /// extension, the file name, the file name without its extension (case-insensitive, the first entry that matches).</summary>
    private static ZipArchiveEntry? FindEntry(ZipArchive zip, string assetName)
    {
        ZipArchiveEntry? byPath = null, byStem = null, byFile = null, byFileStem = null;
        foreach (var entry in zip.Entries)
        {
            var relative = entry.FullName;
            if (relative.EndsWith('/')) continue;
            var file = relative[(relative.LastIndexOf('/') + 1)..];
            if (byPath is null && string.Equals(relative, assetName, StringComparison.OrdinalIgnoreCase)) byPath = entry;
            if (byStem is null && string.Equals(relative[..^Path.GetExtension(relative).Length], assetName, StringComparison.OrdinalIgnoreCase)) byStem = entry;
            if (byFile is null && string.Equals(file, assetName, StringComparison.OrdinalIgnoreCase)) byFile = entry;
            if (byFileStem is null && string.Equals(Path.GetFileNameWithoutExtension(file), assetName, StringComparison.OrdinalIgnoreCase)) byFileStem = entry;
        }
        return byPath ?? byStem ?? byFile ?? byFileStem;
    }

    /// <summary>A plain relative path ("/" between folders) that lands inside <paramref name="folder"/> when joined to it.</summary>
    public static bool IsConfinedEntry(string relative, string folder, out string reason)
    {
        reason = string.Empty;
        if (relative.Length == 0 || relative.Length > 260) { reason = "empty or too long"; return false; }
        foreach (var c in relative)
        {
            if (char.IsControl(c) || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                reason = "a character not allowed in a path";
                return false;
            }
        }
        if (relative[0] == '/' || Path.IsPathRooted(relative)) { reason = "a rooted path"; return false; }
        foreach (var part in relative.Split('/'))
        {
            if (part.Length == 0 || part is "." or "..") { reason = "an empty, \".\" or \"..\" part"; return false; }
        }
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!Storage.DataFolder.IsInside(root, full)) { reason = "outside the bundle's folder"; return false; }
        return true;
    }

    public bool Contains(string assetName) => lookup.ContainsKey(assetName);

    /// <summary>The raw content of an asset; null when the bundle holds none of that name or is unloaded.</summary>
    public byte[]? LoadBytes(string assetName)
    {
        if (archive is null || !lookup.TryGetValue(assetName, out var entry)) return null;
        try
        {
            using var stream = entry.Open();
            using var buffer = new MemoryStream((int)Math.Min(entry.Length, MaxEntryBytes));
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > entry.Length) throw new InvalidDataException("the entry is longer than it says");
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (InvalidDataException e)
        {
            Log.Error("Asset bundle \"" + Name + "\": asset \"" + assetName + "\" is damaged: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// An asset as <typeparamref name="T"/>: a <see cref="Texture"/> from a PNG, an <see cref="Audio.AudioClip"/> from a WAV, a <see cref="TextAsset"/> of any entry,
    /// the raw bytes, or any other type read from a JSON entry. The same object is given for each load of one asset and
    /// type. Null (logged) when the asset is missing or cannot be read as the type.
    /// </summary>
    public T? LoadAsset<T>(string assetName) where T : class
    {
        if (archive is null)
        {
            Log.Error("Asset bundle \"" + Name + "\" is unloaded; \"" + assetName + "\" cannot be read.");
            return null;
        }
        if (!lookup.TryGetValue(assetName, out var entry))
        {
            Log.Error("Asset bundle \"" + Name + "\" has no asset \"" + assetName + "\".");
            return null;
        }
        var key = (entry.FullName, typeof(T));
        if (taken.TryGetValue(key, out var cached)) return (T)cached;
        var bytes = LoadBytes(assetName);
        if (bytes is null) return null;
        object? asset = null;
        if (typeof(T) == typeof(byte[])) asset = bytes;
        else if (typeof(T) == typeof(TextAsset)) asset = new TextAsset(Path.GetFileNameWithoutExtension(entry.Name), bytes);
        else if (typeof(T) == typeof(Texture)) asset = ReadTexture(bytes, Path.GetFileNameWithoutExtension(entry.Name));
        else if (typeof(T) == typeof(Audio.AudioClip)) asset = ReadWav(bytes, Path.GetFileNameWithoutExtension(entry.Name));
        else if (entry.Name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                asset = JsonConvert.DeserializeObject<T>(Storage.DataFiles.DecodeUtf8(bytes));
            }
            catch (JsonException e)
            {
                Log.InvalidData("Asset bundle \"" + Name + "\": \"" + assetName + "\" cannot be read as " + typeof(T).Name + ": " + e.Message);
            }
        }
        if (asset is not T typed)
        {
            Log.Error("Asset bundle \"" + Name + "\": \"" + assetName + "\" is not a " + typeof(T).Name + ".");
            return null;
        }
        taken[key] = typed;
        return typed;
    }

    /// <summary>
    /// A texture from PNG or JPEG data no larger than a texture may be; null (logged) otherwise. The data is decoded
    /// whole here, so damaged data is refused at the load, and again when the texture is first drawn: until then the
    /// texture holds the file's bytes, not its pixels (a bundle's pictures are loaded with it, often long before they
    /// are shown).
    /// </summary>
    private Texture? ReadTexture(byte[] bytes, string name)
    {
        if (ImageDecoder.Decode(bytes, out var error, Texture.MaxSize, (long)Texture.MaxSize * Texture.MaxSize) is { } image)
            return Texture.Deferred(image.Width, image.Height, name, () => DecodeAgain(bytes, name), pure: true);
        Log.InvalidData("Asset bundle \"" + Name + "\": image \"" + name + "\" is refused: " + error);
        return null;
    }

    // The same bytes decoded the same way as at the load; a decoder that failed the second time would be a fault.
    private static byte[] DecodeAgain(byte[] bytes, string name) =>
        ImageDecoder.Decode(bytes, out var error, Texture.MaxSize, (long)Texture.MaxSize * Texture.MaxSize)?.Pixels
        ?? throw new InvalidOperationException("The image \"" + name + "\" decoded at its load but not at its first draw: " + error);

    /// <summary>A clip from 16-bit PCM WAV data (channels mixed to one); null (logged) for anything else.</summary>
    internal static Audio.AudioClip? ReadWav(byte[] data, string name)
    {
        try
        {
            var span = data.AsSpan();
            if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
                throw new InvalidDataException("not a WAV file");
            int channels = 0, rate = 0, bits = 0;
            var position = 12;
            while (position + 8 <= span.Length)
            {
                var id = span.Slice(position, 4);
                var size = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span.Slice(position + 4, 4));
                var body = position + 8;
                if (size < 0 || size > span.Length - body) throw new InvalidDataException("a chunk runs past the end");
                if (id.SequenceEqual("fmt "u8) && size >= 16)
                {
                    var format = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body, 2));
                    channels = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 2, 2));
                    rate = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                    bits = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 14, 2));
                    if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate is < 8000 or > 192000)
                        throw new InvalidDataException("only 16-bit PCM with one or two channels is read");
                }
                else if (id.SequenceEqual("data"u8))
                {
                    if (channels == 0) throw new InvalidDataException("the data comes before the format");
                    var frames = size / (2 * channels);
                    if (frames > Audio.AudioClip.MaxSamples) throw new InvalidDataException("longer than the longest clip");
                    var samples = new float[frames];
                    for (var i = 0; i < frames; i++)
                    {
                        var sum = 0f;
                        for (var c = 0; c < channels; c++)
                            sum += System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + (i * channels + c) * 2, 2)) / 32768f;
                        samples[i] = sum / channels;
                    }
                    return new Audio.AudioClip(name, samples, rate);
                }
                position = body + size + (size & 1);
            }
            throw new InvalidDataException("no data chunk");
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            Log.InvalidData("Sound \"" + name + "\" cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Unloads the bundle. With <paramref name="unloadAllLoadedObjects"/> the textures taken from it are destroyed too;
    /// without, whoever took objects keeps them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (archive is null) return;
        archive.Dispose();
        archive = null;
        if (unloadAllLoadedObjects)
            foreach (var asset in taken.Values)
                if (asset is Texture texture) texture.Destroy();
        taken.Clear();
        lock (Gate) Loaded.Remove(this);
    }

    public override string ToString() => "AssetBundle " + Name;
}
