using System.Diagnostics;
using System.Globalization;

namespace Platform.Runtime;

/// <summary>
/// Figures of a run, collected by the engine when set as <see cref="Engine.Stats"/>: frames, the time of each frame's
/// work (from its start to its end, without the window's buffer swap and frame-rate wait), bytes allocated on the
/// main thread per frame, and the time from process start to the first presented frame. Frame times and
/// allocations count the steady frames, those after the first <see cref="WarmUpFrames"/> (all but the first when a
/// run is shorter). Collecting allocates nothing per frame: frame times go into a fixed histogram of 10 µs steps.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 120;
    private const double BucketMs = 0.01;
    private const int Buckets = 20000; // up to 200 ms; longer frames count in the last bucket

    // Counts per bucket; ints keep each histogram below the large-object size, so collecting costs no collection.
    private readonly int[] warmHistogram = new int[Buckets];
    private readonly int[] steadyHistogram = new int[Buckets];
    private readonly double processAgeAtCreation;
    private readonly long createdTimestamp;
    private long frameStart;
    private long allocatedAtStart;
    private long warmBytes;
    private long steadyBytes;
    private int warmUpFrames = WarmUpFrames;
    private int steadyEnd = int.MaxValue;
    private double maxSteadyMs;
    private long lastPresentTimestamp;
    private double longestStartMs;
    private int longestStartFrame;

    public FrameStats()
    {
        createdTimestamp = Stopwatch.GetTimestamp();
        try
        {
            using var self = Process.GetCurrentProcess();
            processAgeAtCreation = Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            processAgeAtCreation = double.NaN;
        }
    }

    /// <summary>Frames run to their end.</summary>
    public int Frames { get; private set; }

    /// <summary>Seconds from process start to the end of the first frame's present; null before it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Mean bytes allocated on the main thread per frame over the steady frames.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            var (count, bytes) = Frames > warmUpFrames ? (Math.Min(Frames, steadyEnd) - warmUpFrames, steadyBytes) : (Math.Max(0, Frames - 1), warmBytes);
            return count == 0 ? 0 : bytes / (double)count;
        }
    }

    /// <summary>The frame time (ms) below which the given share of the steady frames fall (0.5: the median).</summary>
    public double FrameTimePercentile(double share)
    {
        var histogram = Frames > warmUpFrames ? steadyHistogram : warmHistogram;
        long total = 0;
        foreach (var n in histogram) total += n;
        if (total == 0) return 0;
        var rank = (long)Math.Ceiling(Math.Clamp(share, 0, 1) * total);
        long seen = 0;
        for (var i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen >= Math.Max(1, rank)) return (i + 1) * BucketMs;
        }
        return Buckets * BucketMs;
    }

    /// <summary>Bytes the last frame allocated on the main thread, from its start to its end.</summary>
    public long LastFrameBytes { get; private set; }

    /// <summary>The longest steady frame's time (ms).</summary>
    public double MaxFrameMilliseconds => maxSteadyMs;

    /// <summary>Steady frames that took longer than the given time (ms; counted in 10 µs steps).</summary>
    public int FramesOver(double milliseconds)
    {
        var from = (int)Math.Min(Buckets - 1, Math.Ceiling(milliseconds / BucketMs));
        var count = 0;
        for (var i = from; i < Buckets; i++) count += steadyHistogram[i];
        return count;
    }

    /// <summary>
    /// Counts the frames from the next one on as the steady frames, forgetting those before (a tool that first drives
    /// the game to a scene measures the scene alone).
    /// </summary>
    public void CountSteadyFromNow()
    {
        warmUpFrames = Frames;
        steadyEnd = int.MaxValue;
        Array.Clear(steadyHistogram);
        steadyBytes = 0;
        maxSteadyMs = 0;
    }

    /// <summary>
    /// Counts no frame from this one on as steady: a tool that ends its measurement with a report (a file written, a
    /// line printed) keeps the report's own work out of the figures.
    /// </summary>
    public void EndSteady() => steadyEnd = Math.Max(warmUpFrames, Frames);

    internal void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void AfterPresent()
    {
        var now = Stopwatch.GetTimestamp();
        if (FirstFrameSeconds is null)
        {
            FirstFrameSeconds = processAgeAtCreation + Stopwatch.GetElapsedTime(createdTimestamp, now).TotalSeconds;
            StartMarks.Mark(StartMarks.FirstFrame);
        }
        else if (Frames < StartFrames)
        {
            var ms = Stopwatch.GetElapsedTime(lastPresentTimestamp, now).TotalMilliseconds;
            if (ms > longestStartMs)
            {
                longestStartMs = ms;
                longestStartFrame = Frames + 1;
            }
        }
        lastPresentTimestamp = now;
    }

    /// <summary>The frames a start spans in <see cref="LongestStartFrameMilliseconds"/>: the splash and the first screen.</summary>
    public const int StartFrames = 300;

    /// <summary>
    /// The longest time (ms) from one present to the next over the first <see cref="StartFrames"/> frames, all the
    /// work between them included (the project's start too, which no frame's own time counts): how long the picture
    /// stood still while the game started. 0 before the second frame.
    /// </summary>
    public double LongestStartFrameMilliseconds => longestStartMs;

    /// <summary>The frame (1: the first) that ended <see cref="LongestStartFrameMilliseconds"/>.</summary>
    public int LongestStartFrame => longestStartFrame;

    internal void EndFrame(IPlatformBackend backend)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        LastFrameBytes = allocated;
        var seconds = Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (backend is IPresentTiming timing) seconds = Math.Max(0, seconds - timing.LastPresentWaitSeconds);
        Frames++;
        var bucket = (int)Math.Min(Buckets - 1, seconds * 1000 / BucketMs);
        if (Frames > steadyEnd) return;
        if (Frames > warmUpFrames)
        {
            steadyHistogram[bucket]++;
            steadyBytes += allocated;
            maxSteadyMs = Math.Max(maxSteadyMs, seconds * 1000);
        }
        else if (Frames > 1)
        {
            warmHistogram[bucket]++;
            warmBytes += allocated;
        }
    }

    /// <summary>The one-line summary printed at exit by "--stats".</summary>
    public string Describe()
    {
        var first = FirstFrameSeconds is { } f && double.IsFinite(f) ? (f * 1000).ToString("0", CultureInfo.InvariantCulture) + " ms" : "-";
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: frames {Frames}, frame time p50 {FrameTimePercentile(0.5):0.00} ms, p99 {FrameTimePercentile(0.99):0.00} ms, allocated {AllocatedBytesPerFrame:0.0} B/frame, gc gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}, first frame {first} after process start, longest start frame {longestStartMs:0} ms (frame {longestStartFrame})");
    }
}
