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

    [Fact]
    public void A_look_makes_a_trim_due_each_time_the_free_memory_grew_by_the_threshold_and_frames_only_do_the_trim()
    {
        var heap = new FakeHeap { Free = MiB / 2 };
        var trim = heap.MakeTrim();

        // Frames never read the heap's figure: only looks do.
        trim.Look();
        for (var i = 0; i < 600; i++) trim.AfterFrame();
        Assert.Equal((1, 0), (heap.Reads, heap.Trims));

        // Less than the threshold freed since the start: nothing to do.
        heap.Free = 3 * MiB / 2;
        trim.Look();
        Assert.False(trim.TrimDue);
        trim.AfterFrame();
        Assert.Equal(0, heap.Trims);

        // A load frees 6 MiB: the look makes one trim due, looks read nothing more until a frame did it, and the
        // following looks find nothing new while the freed pages stay counted as free.
        heap.Free = 7 * MiB;
        trim.Look();
        Assert.True(trim.TrimDue);
        trim.Look();
        Assert.Equal(3, heap.Reads);
        trim.AfterFrame();
        trim.AfterFrame();
        Assert.Equal(1, heap.Trims);
        Assert.False(trim.TrimDue);
        for (var i = 0; i < 5; i++)
        {
            trim.Look();
            trim.AfterFrame();
        }
        Assert.Equal(1, heap.Trims);

        // The next scene takes the trimmed pages again (the free figure shrinks) and frees them at its end: trimmed again.
        heap.Free = 3 * MiB;
        trim.Look();
        trim.AfterFrame();
        Assert.Equal(1, heap.Trims);
        heap.Free = 3 * MiB + NativeHeapTrim.TrimBytes;
        trim.Look();
        trim.AfterFrame();
        Assert.Equal(2, heap.Trims);

        // A trim that gives the heap's top back lowers the figure: growth counts from there.
        heap.Free = 2 * MiB;
        trim.Look();
        heap.Free = 2 * MiB + NativeHeapTrim.TrimBytes - 1;
        trim.Look();
        Assert.False(trim.TrimDue);
        heap.Free = 2 * MiB + NativeHeapTrim.TrimBytes;
        trim.Look();
        trim.AfterFrame();
        Assert.Equal((3, 3), (heap.Trims, trim.Trims));
    }

    [Fact]
    public void The_watch_reads_the_heap_off_the_frames_thread_until_it_is_stopped_and_the_frame_does_the_trim()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        var readThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        var trimThreads = new List<int>();
        using var read = new SemaphoreSlim(0);
        var trim = new NativeHeapTrim(() =>
        {
            readThreads.Add(Environment.CurrentManagedThreadId);
            read.Release();
            return 8 * MiB;
        }, () => trimThreads.Add(Environment.CurrentManagedThreadId), TimeSpan.FromMilliseconds(1));
        Assert.False(trim.Watching);
        trim.StartWatching();
        trim.StartWatching();
        Assert.True(trim.Watching);

        // The first look finds 8 MiB freed; the frames after it trim on their own thread.
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the watch never looked");
        Assert.True(SpinWait.SpinUntil(() => trim.TrimDue, TimeSpan.FromSeconds(30)), "the look made no trim due");
        trim.AfterFrame();
        Assert.Equal([frameThread], trimThreads);
        // Looks go on after the trim (they find nothing new).
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the watch stopped looking after a trim");
        Assert.DoesNotContain(frameThread, readThreads);

        trim.Dispose();
        Assert.False(trim.Watching);
        trim.StartWatching();
        Assert.False(trim.Watching);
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
