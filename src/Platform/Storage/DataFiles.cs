using System.Text;

namespace Platform.Storage;

/// <summary>
/// File helpers for the persistent data folder: whole-file reads that tolerate a missing file, and writes that never
/// leave a half-written target (the content goes to a temporary file, is flushed to disk, then renamed over the target).
/// </summary>
public static class DataFiles
{
    /// <summary>Suffix of the temporary file <see cref="WriteAllBytesAtomic"/> writes next to the target.</summary>
    public const string DefaultTempSuffix = ".tmp";

    /// <summary>Read and write for the owner only (Unix mode 600): the mode of every file the game writes.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Read, write and enter for the owner only (Unix mode 700): the mode of the data folder and its folders.</summary>
    public const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode GroupAndOthers = ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.SetUser | UnixFileMode.SetGroup | UnixFileMode.StickyBit);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Raised, on the writing thread, with the full path of each file a whole-file write has just put in place (the
    /// writes of this class and those the stores report through <see cref="ReportWritten"/>): the moments between two
    /// saves, where a kill leaves the disk as it is then. Tests stop a game at each of them.
    /// </summary>
    public static event Action<string>? Written;

    /// <summary>Tells the <see cref="Written"/> observers that <paramref name="path"/> was just replaced by a whole-file write.</summary>
    public static void ReportWritten(string path) => Written?.Invoke(Path.GetFullPath(path));

    /// <summary>UTF-8 without a byte-order mark, failing on invalid bytes when decoding.</summary>
    public static Encoding Utf8 => Utf8NoBom;

    /// <summary>The file's bytes, or null when it does not exist. Other I/O errors pass to the caller.</summary>
    public static byte[]? ReadAllBytesOrNull(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>The file's text (UTF-8, a leading byte-order mark skipped), or null when it does not exist.</summary>
    public static string? ReadAllTextOrNull(string path)
    {
        var bytes = ReadAllBytesOrNull(path);
        return bytes is null ? null : DecodeUtf8(bytes);
    }

    /// <summary>Decodes UTF-8, skipping a leading byte-order mark; invalid bytes fail with <see cref="DecoderFallbackException"/>.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        return Utf8NoBom.GetString(bytes);
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 through a temporary file renamed over <paramref name="path"/>.</summary>
    public static void WriteAllTextAtomic(string path, string text, UnixFileMode? mode = null, string tempSuffix = DefaultTempSuffix) =>
        WriteAllBytesAtomic(path, Utf8NoBom.GetBytes(text), mode, tempSuffix);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> so that a crash at any moment leaves either the old
    /// or the new content: the bytes go to <c>path + tempSuffix</c>, which is flushed to disk and then renamed over the
    /// target. Missing folders are created. <paramref name="mode"/> (Unix only) is the new file's permission bits.
    /// A failure before the rename leaves the target untouched and passes the error on.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null, string tempSuffix = DefaultTempSuffix) =>
        WriteAllBytesAtomic(path, bytes, mode, tempSuffix, beforeReplace: null);

    internal static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode, string tempSuffix, Action<string>? beforeReplace)
    {
        if (string.IsNullOrEmpty(tempSuffix)) throw new ArgumentException("A temporary file needs a suffix.", nameof(tempSuffix));
        var temp = path + tempSuffix;
        WriteDurably(temp, bytes, mode);
        beforeReplace?.Invoke(temp);
        Replace(temp, path);
        ReportWritten(path);
    }

    /// <summary>
    /// Creates or replaces <paramref name="path"/> with <paramref name="bytes"/> and flushes it to the disk before
    /// returning. A stale file of that name is removed first, so the new one gets <paramref name="mode"/> (by default
    /// <see cref="OwnerOnly"/>).
    /// </summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        EnsureFolderOf(path);
        if (File.Exists(path)) File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = mode ?? OwnerOnly;
        using var stream = new FileStream(path, options);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> (atomic on one file system).</summary>
    public static void Replace(string source, string destination)
    {
        EnsureFolderOf(destination);
        File.Move(source, destination, overwrite: true);
    }

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteIfExists(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Creates the folder that holds <paramref name="path"/> (and its parents) when missing, owner-only.</summary>
    public static void EnsureFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) CreateFolder(folder);
    }

    /// <summary>Creates <paramref name="path"/> and its missing parents with mode 700 (Unix); an existing folder stays as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // Each missing level gets the mode (the framework gives it only to the last one).
        var missing = new Stack<string>();
        for (var level = Path.GetFullPath(path); !string.IsNullOrEmpty(level) && !Directory.Exists(level); level = Path.GetDirectoryName(level))
            missing.Push(level);
        while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), OwnerOnlyFolder);
    }

    /// <summary>
    /// Opens a file the game writes: a new file gets mode 600, and an older one with a wider mode is narrowed to it,
    /// so nothing the game writes stays readable by other local users.
    /// </summary>
    public static FileStream OpenOwnerOnly(string path, FileMode mode, FileAccess access, FileShare share = FileShare.None, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode != FileMode.Open) options.UnixCreateMode = OwnerOnly;
        var stream = new FileStream(path, options);
        if (OperatingSystem.IsWindows()) return stream;
        try
        {
            if ((File.GetUnixFileMode(stream.SafeFileHandle) & GroupAndOthers) != 0) File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return stream;
    }

    /// <summary>
    /// Takes the group and other bits off <paramref name="folder"/>, every folder below it (700) and every file in
    /// them (600), for a folder an older version left readable by other users. Entries that cannot be changed are
    /// skipped; symbolic links are not followed. Does nothing on Windows.
    /// </summary>
    public static void RestrictToOwner(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            var current = pending.Pop();
            Narrow(current, OwnerOnlyFolder);
            IEnumerable<FileSystemInfo> entries;
            try { entries = new DirectoryInfo(current).EnumerateFileSystemInfos(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var entry in entries)
            {
                if (entry.LinkTarget is not null) continue;
                if (entry is DirectoryInfo) pending.Push(entry.FullName);
                else Narrow(entry.FullName, OwnerOnly);
            }
        }
    }

    /// <summary>Takes the group and other bits off one file the game wrote or moved into place (Unix).</summary>
    public static void RestrictFileToOwner(string path)
    {
        if (!OperatingSystem.IsWindows()) Narrow(path, OwnerOnly);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Narrow(string path, UnixFileMode mode)
    {
        try
        {
            var current = File.GetUnixFileMode(path);
            if ((current & GroupAndOthers) != 0) File.SetUnixFileMode(path, (current & ~GroupAndOthers) | mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is: a file of another owner or one that went away meanwhile.
        }
    }
}
