using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Platform.Runtime;

/// <summary>
/// Gives the native heap's free memory back to the system. The C library keeps freed pages resident for the next
/// allocation: after a start or a scene change the runtime's threads (the JIT's tier-up, type loading, each with a
/// malloc arena of its own), the GL driver and decoded images leave several MiB free that steady play never takes
/// again. The window calls <see cref="AfterFrame"/> once a frame; at most once every <see cref="CheckSeconds"/> of real
/// time it reads how much the heap holds free, and when that grew by <see cref="TrimBytes"/> or more since the last trim
/// it trims once (a few milliseconds). Freed pages stay counted as free after a trim, so the mark it compares with is
/// the free figure right after the trim, lowered whenever the free memory shrinks (reused pages are resident again).
/// Steady frames free nothing, so they never trim.
/// </summary>
public sealed partial class NativeHeapTrim
{
    /// <summary>Real time between two looks at the heap's free memory.</summary>
    public const double CheckSeconds = 2;

    /// <summary>Growth of the free memory since the last trim that makes another worth it.</summary>
    public const long TrimBytes = 2 << 20;

    private readonly Func<long> freeBytes;
    private readonly Action trim;
    private readonly long checkTicks;
    private long nextCheck = long.MinValue;
    private long mark;

    /// <summary>
    /// A trim over <paramref name="freeBytes"/> (the C library's count of free heap bytes, by default) that calls
    /// <paramref name="trim"/> (the C library's heap trim, by default).
    /// </summary>
    public NativeHeapTrim(Func<long>? freeBytes = null, Action? trim = null)
    {
        this.freeBytes = freeBytes ?? CHeapFreeBytes;
        this.trim = trim ?? TrimCHeap;
        checkTicks = (long)(CheckSeconds * Stopwatch.Frequency);
    }

    /// <summary>Trims done so far.</summary>
    public int Trims { get; private set; }

    /// <summary>Whether the C library's heap figures and trim are there to call (glibc); without them nothing is trimmed.</summary>
    public static bool CanTrimCHeap => Available.Value;

    /// <summary>After a frame was presented, at <paramref name="timestamp"/> (<see cref="Stopwatch.GetTimestamp"/> ticks).</summary>
    public void AfterFrame(long timestamp)
    {
        if (nextCheck != long.MinValue && timestamp < nextCheck) return;
        nextCheck = timestamp + checkTicks;
        var free = freeBytes();
        if (free < mark) mark = free;
        if (free - mark < TrimBytes) return;
        Trims++;
        trim();
        mark = freeBytes();
    }

    private static readonly Lazy<bool> Available = new(() =>
    {
        // glibc 2.33 and later; another C library (or an older glibc) leaves the heap as it is.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        return NativeLibrary.TryGetExport(libc, "mallinfo2", out _) && NativeLibrary.TryGetExport(libc, "malloc_trim", out _);
    });

    /// <summary>The C heap's free bytes (in every arena, trimmed pages included); 0 without glibc's figures.</summary>
    internal static long CHeapFreeBytes() => CanTrimCHeap ? (long)MallInfo2().FreeBytes : 0;

    internal static void TrimCHeap()
    {
        if (CanTrimCHeap) _ = MallocTrim(0);
    }

    /// <summary>glibc's <c>struct mallinfo2</c>.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena, OrdinaryBlocks, FastBlocks, MappedBlocks, MappedBytes, Unused, FastFreeBytes, UsedBytes, FreeBytes, TopReleasable;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
