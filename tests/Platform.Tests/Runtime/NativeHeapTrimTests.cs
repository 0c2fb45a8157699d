using System.Diagnostics;
using Platform.Runtime;
using Xunit;

namespace Platform.Tests;

public class NativeHeapTrimTests
{
    private const long MiB = 1 << 20;

    /// <summary>A heap whose free figure the test sets; a trim leaves the figure as it is, as the C library's does.</summary>
    private sealed class FakeHeap
    {
        public long Free;
        public int Reads;
        public int Trims;

        public NativeHeapTrim MakeTrim() => new(() =>
        {
            Reads++;
            return Free;
        }, () => Trims++);
    }

    private static long Seconds(double s) => (long)(s * Stopwatch.Frequency);

    [Fact]
    public void The_heap_is_trimmed_once_each_time_its_free_memory_grows_by_the_threshold_and_looked_at_once_a_check()
    {
        var heap = new FakeHeap { Free = MiB / 2 };
        var trim = heap.MakeTrim();
        var now = Seconds(100);

        // Frames within one check read the heap once: the first frame looks, the next ones wait out the interval.
        for (var i = 0; i < 100; i++) trim.AfterFrame(now + Seconds(i / 60.0));
        Assert.Equal(1, heap.Reads);
        Assert.Equal(0, heap.Trims);
        now += Seconds(NativeHeapTrim.CheckSeconds);

        // Less than the threshold freed since the start: nothing to do.
        heap.Free = 3 * MiB / 2;
        trim.AfterFrame(now);
        Assert.Equal(0, heap.Trims);
        now += Seconds(NativeHeapTrim.CheckSeconds);

        // A load frees 6 MiB: one trim, and none at the following checks while the freed pages stay counted as free.
        heap.Free = 7 * MiB;
        trim.AfterFrame(now);
        Assert.Equal(1, heap.Trims);
        for (var i = 1; i <= 5; i++) trim.AfterFrame(now + Seconds(i * NativeHeapTrim.CheckSeconds));
        Assert.Equal(1, heap.Trims);
        now += Seconds(6 * NativeHeapTrim.CheckSeconds);

        // The next scene takes the trimmed pages again (the free figure shrinks) and frees them at its end: trimmed again.
        heap.Free = 3 * MiB;
        trim.AfterFrame(now);
        Assert.Equal(1, heap.Trims);
        now += Seconds(NativeHeapTrim.CheckSeconds);
        heap.Free = 3 * MiB + NativeHeapTrim.TrimBytes;
        trim.AfterFrame(now);
        Assert.Equal(2, heap.Trims);
        Assert.Equal(2, trim.Trims);
    }

    [Fact]
    public void The_c_heaps_free_figure_counts_memory_freed_in_it_and_a_trim_keeps_the_heap_usable()
    {
        if (!NativeHeapTrim.CanTrimCHeap) return;
        // Blocks below the C library's mapping threshold come from its heap; freed, they show as free memory. Every
        // other block is freed while its neighbours stay held: a freed block never joins the heap's top, which a free
        // may hand back to the system on its own (a small block put after each does not ensure that: it may come from
        // a free piece elsewhere).
        var blocks = new List<nint>();
        for (var i = 0; i < 256; i++) blocks.Add(System.Runtime.InteropServices.Marshal.AllocHGlobal(64 * 1024));
        var before = NativeHeapTrim.CHeapFreeBytes();
        for (var i = 0; i < blocks.Count; i += 2) System.Runtime.InteropServices.Marshal.FreeHGlobal(blocks[i]);
        var after = NativeHeapTrim.CHeapFreeBytes();
        for (var i = 1; i < blocks.Count; i += 2) System.Runtime.InteropServices.Marshal.FreeHGlobal(blocks[i]);
        Assert.True(after - before >= 4 * MiB, $"free {before} -> {after} bytes after freeing 8 MiB");
        NativeHeapTrim.TrimCHeap();
        var again = System.Runtime.InteropServices.Marshal.AllocHGlobal(64 * 1024);
        System.Runtime.InteropServices.Marshal.FreeHGlobal(again);
    }
}
