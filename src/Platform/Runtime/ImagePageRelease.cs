using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform.Runtime;

/// <summary>
/// Unmaps the program's image pages that only its start read. The runtime maps every assembly and native library it
/// loads, and a start reads far more of them (type loading, the JSON and container scans, TLS set-up, first calls)
/// than steady play ever reads again; those pages stay resident in the process until the system needs memory. After a
/// load, <see cref="Release()"/> unmaps the clean pages of the program's own read-only image mappings (the code and
/// read-only sections, and the whole-file view the runtime reads metadata through; in the game's folder, the
/// runtime's folder, and OpenSSL, which the runtime's TLS loads): the pages stay in the system's file cache, and a
/// page read again comes back at its next touch (a minor fault) with the same bytes. Only pages still holding the
/// file's bytes are unmapped (the page map says so); a page the loader wrote (relocations) holds the process's own
/// copy and is kept, and writable mappings are left alone, so nothing the process wrote is ever dropped. The graphics
/// driver's libraries are not the program's and are not touched. Linux only; elsewhere it does nothing.
/// </summary>
public static partial class ImagePageRelease
{
    private const int PageSize = 4096;
    private const int MadviseDontNeed = 4;
    private const ulong Present = 1UL << 63;
    private const ulong FilePage = 1UL << 61;

    /// <summary>Whether the page map and <c>madvise</c> are there (Linux).</summary>
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/proc/self/pagemap");

    /// <summary>Unmaps the clean resident pages of the program's read-only images; returns the bytes unmapped.</summary>
    public static long Release() => Release(IsProgramImage);

    /// <summary>Unmaps the clean resident pages of the read-only file mappings whose path <paramref name="wanted"/> takes.</summary>
    public static long Release(Func<string, bool> wanted)
    {
        if (!Available) return 0;
        long released = 0;
        try
        {
            using var pagemap = File.OpenHandle("/proc/self/pagemap");
            var entries = new byte[64 * 8];
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                if (!TryParse(line, out var start, out var end, out var path) || !wanted(path)) continue;
                released += ReleaseRange(pagemap, entries, start, end);
            }
        }
        catch (IOException e)
        {
            Log.Warning($"The image pages were not looked at: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"The image pages were not looked at: {e.Message}");
        }

        return released;
    }

    /// <summary>A mapping line of /proc/self/maps that is a read-only mapping of a file that is still there.</summary>
    internal static bool TryParse(string line, out long start, out long end, out string path)
    {
        start = end = 0;
        path = "";
        // "start-end perms offset dev inode path"
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 6) return false;
        var perms = fields[1];
        // Private or shared, but never writable: no write can land between the page map's look and the unmapping.
        if (perms.Length < 4 || perms[0] != 'r' || perms[1] != '-' || perms[3] is not ('p' or 's') || fields[4] == "0") return false;
        path = fields[5].Trim();
        if (!path.StartsWith('/') || path.EndsWith(" (deleted)", StringComparison.Ordinal)) return false;
        var dash = fields[0].IndexOf('-');
        return dash > 0
            && long.TryParse(fields[0].AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out start)
            && long.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out end)
            && end > start;
    }

    private static long ReleaseRange(Microsoft.Win32.SafeHandles.SafeFileHandle pagemap, byte[] entries, long start, long end)
    {
        long released = 0;
        long runStart = -1;
        var pages = (end - start) / PageSize;
        for (long first = 0; first < pages; first += entries.Length / 8)
        {
            var count = (int)Math.Min(entries.Length / 8, pages - first);
            var read = RandomAccess.Read(pagemap, entries.AsSpan(0, count * 8), (start / PageSize + first) * 8);
            if (read < count * 8) count = read / 8;
            for (var i = 0; i < count; i++)
            {
                var entry = BitConverter.ToUInt64(entries, i * 8);
                var address = start + (first + i) * PageSize;
                var clean = (entry & (Present | FilePage)) == (Present | FilePage);
                if (clean && runStart < 0) runStart = address;
                else if (!clean && runStart >= 0)
                {
                    released += Unmap(runStart, address);
                    runStart = -1;
                }
            }

            if (count == 0) break;
        }

        if (runStart >= 0) released += Unmap(runStart, end);
        return released;
    }

    private static long Unmap(long from, long to) => MAdvise((nint)from, (nuint)(to - from), MadviseDontNeed) == 0 ? to - from : 0;

    /// <summary>An image of the program: in the game's folder or the runtime's, or the TLS library the runtime loads.</summary>
    internal static bool IsProgramImage(string path)
    {
        if (path.StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal)) return true;
        if (path.StartsWith(RuntimeEnvironment.GetRuntimeDirectory(), StringComparison.Ordinal)) return true;
        var name = Path.GetFileName(path);
        return name.StartsWith("libssl.so", StringComparison.Ordinal) || name.StartsWith("libcrypto.so", StringComparison.Ordinal);
    }

    [LibraryImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static partial int MAdvise(nint address, nuint length, int advice);
}
