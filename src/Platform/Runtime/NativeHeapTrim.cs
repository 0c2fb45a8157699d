using System.Runtime.InteropServices;

namespace Platform.Runtime;

/// <summary>
/// Gives the native heap's free memory back to the system. The C library keeps freed pages resident for the next
/// allocation: after a start or a scene change the runtime's threads (the JIT's tier-up, type loading, each with a
/// malloc arena of its own), the GL driver and decoded images leave several MiB free that steady play never takes
/// again. Reading how much the heap holds free walks every arena (up to a millisecond), so the main thread never does
/// it: a watch on a timer thread (<see cref="StartWatching"/>) looks every <see cref="CheckSeconds"/> of real time and,
/// when the free memory grew by <see cref="TrimBytes"/> or more since the last trim, marks a trim as due; it touches
/// nothing else. The window calls <see cref="AfterFrame"/> once a frame, which trims once when one is due (a few
/// milliseconds) and otherwise reads one field. Freed pages stay counted as free after a trim, so the mark a look
/// compares with is the free figure that made the trim due, lowered whenever the free memory shrinks (reused pages are
/// resident again, and the heap's top given back counts no more). Steady frames free nothing, so they never trim.
/// </summary>
public sealed partial class NativeHeapTrim : IDisposable
{
    /// <summary>Real time between two looks at the heap's free memory.</summary>
    public const double CheckSeconds = 2;

    /// <summary>Growth of the free memory since the last trim that makes another worth it.</summary>
    public const long TrimBytes = 2 << 20;

    private readonly Func<long> freeBytes;
    private readonly Action trim;
    private readonly TimeSpan interval;
    private readonly bool readsCHeap;
    private readonly object watchGate = new();
    private Timer? watch;
    private bool stopped;
    // Set by a look, cleared by the main thread's trim: the only state the two threads share.
    private volatile bool due;
    // The look's own: only one look runs at a time (the watch's timer is armed again after each).
    private long mark;

    /// <summary>
    /// A trim over <paramref name="freeBytes"/> (the C library's count of free heap bytes, by default) that calls
    /// <paramref name="trim"/> (the C library's heap trim, by default).
    /// </summary>
    public NativeHeapTrim(Func<long>? freeBytes = null, Action? trim = null) : this(freeBytes, trim, TimeSpan.FromSeconds(CheckSeconds))
    {
    }

    /// <summary>A trim whose watch looks every <paramref name="interval"/> (tests).</summary>
    internal NativeHeapTrim(Func<long>? freeBytes, Action? trim, TimeSpan interval)
    {
        readsCHeap = freeBytes is null;
        this.freeBytes = freeBytes ?? CHeapFreeBytes;
        this.trim = trim ?? TrimCHeap;
        this.interval = interval;
    }

    /// <summary>Trims done so far.</summary>
    public int Trims { get; private set; }

    /// <summary>Whether a look found enough freed memory and the next <see cref="AfterFrame"/> trims.</summary>
    public bool TrimDue => due;

    /// <summary>Whether the watch is started and not yet stopped.</summary>
    public bool Watching
    {
        get
        {
            lock (watchGate) return watch is not null;
        }
    }

    /// <summary>Whether the C library's heap figures and trim are there to call (glibc); without them nothing is trimmed.</summary>
    public static bool CanTrimCHeap => Available.Value;

    /// <summary>
    /// Starts the watch: a look every <see cref="CheckSeconds"/> on a timer thread, the first one a check from now,
    /// until <see cref="Dispose"/>. Does nothing without the C library's figures (when it reads them), or when already started or disposed.
    /// </summary>
    public void StartWatching()
    {
        if (readsCHeap && !CanTrimCHeap) return;
        lock (watchGate)
        {
            if (stopped || watch is not null) return;
            watch = new Timer(static state => ((NativeHeapTrim)state!).OnWatch(), this, interval, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>After a frame was presented, on the main thread: trims when a look made a trim due.</summary>
    public void AfterFrame()
    {
        if (!due) return;
        Trims++;
        trim();
        due = false;
    }

    /// <summary>
    /// One look at the heap's free memory (the watch's timer calls this; tests call it in its place). Reads nothing
    /// while a trim is due and not yet done.
    /// </summary>
    public void Look()
    {
        if (due) return;
        var free = freeBytes();
        if (free < mark) mark = free;
        if (free - mark < TrimBytes) return;
        mark = free;
        due = true;
    }

    /// <summary>Stops the watch; a look under way ends first.</summary>
    public void Dispose()
    {
        lock (watchGate)
        {
            stopped = true;
            watch?.Dispose();
            watch = null;
        }
    }

    private void OnWatch()
    {
        lock (watchGate)
        {
            if (stopped) return;
            Look();
            watch?.Change(interval, Timeout.InfiniteTimeSpan);
        }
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
