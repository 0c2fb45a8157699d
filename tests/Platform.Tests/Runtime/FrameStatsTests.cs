using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Xunit;

namespace Platform.Tests;

public class FrameStatsTests
{
    private sealed class Allocator : Component
    {
        public byte[]? Last;

        protected internal override void Update() => Last = new byte[1000];
    }

    [Fact]
    public void Stats_count_frames_time_and_the_steady_frames_allocations_and_collecting_them_allocates_nothing()
    {
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60.0 }) { Stats = new FrameStats() };
        var stats = engine.Stats!;
        Assert.Null(stats.FirstFrameSeconds);
        engine.RunFrame();
        Assert.True(stats.FirstFrameSeconds > 0, "the first presented frame is timed from process start");
        for (var i = 0; i < 199; i++) engine.RunFrame();
        Assert.Equal(200, stats.Frames);
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
        Assert.True(stats.FrameTimePercentile(0.5) <= stats.FrameTimePercentile(0.99));

        // Allocations count from the frame after the warm-up frames: 1,000 bytes (and the array's header) each.
        new GameObject("allocator").AddComponent<Allocator>();
        for (var i = 0; i < 100; i++) engine.RunFrame();
        var perFrame = stats.AllocatedBytesPerFrame;
        Assert.InRange(perFrame, 100 * 1000.0 / 180, 100 * 1100.0 / 180);

        // A report ending the measurement (here a frame allocating 100 times as much) is not counted.
        engine.AddSystem(FramePhase.EndOfFrame, "report", _ =>
        {
            stats.EndSteady();
            GC.KeepAlive(new byte[100_000]);
        });
        engine.RunFrame();
        Assert.Equal(perFrame, stats.AllocatedBytesPerFrame);
        Assert.Matches(@"^stats: frames 301, frame time p50 \d+\.\d\d ms, p99 \d+\.\d\d ms, allocated \d+\.\d B/frame, gc gen0 \d+ gen1 \d+ gen2 \d+, first frame \d+ ms after process start, longest start frame \d+ ms \(frame \d+\)$",
            stats.Describe());
    }

    /// <summary>
    /// The start's longest stand-still is timed from one present to the next, so work the engine does between frames
    /// (the project's start before the second frame) counts, which no frame's own time shows.
    /// </summary>
    [Fact]
    public void The_longest_start_frame_counts_the_work_between_two_presents_the_project_start_included()
    {
        using var engine = new Engine(new EngineOptions
        {
            FixedDeltaTime = 1.0 / 60.0,
            StartProjectAfterFirstFrame = true,
            ProjectInstallers = [(Action<Platform.DI.Container>)(_ => Spin(TimeSpan.FromMilliseconds(40)))],
        }) { Stats = new FrameStats() };
        var stats = engine.Stats!;
        engine.RunFrame();
        Assert.Equal(0, stats.LongestStartFrameMilliseconds);
        for (var i = 0; i < 5; i++) engine.RunFrame();
        Assert.Equal(2, stats.LongestStartFrame);
        Assert.True(stats.LongestStartFrameMilliseconds >= 40, $"{stats.LongestStartFrameMilliseconds} ms");
        Assert.True(stats.FrameTimePercentile(1) < stats.LongestStartFrameMilliseconds, "no frame's own time holds the project's start");
    }

    private static void Spin(TimeSpan duration)
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
    }

    [Fact]
    public void A_short_run_counts_every_frame_after_the_first()
    {
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60.0 }) { Stats = new FrameStats() };
        engine.RunFrame(); // the first frame may allocate while things start: not counted
        new GameObject("allocator").AddComponent<Allocator>();
        for (var i = 0; i < 10; i++) engine.RunFrame();
        Assert.Equal(11, engine.Stats!.Frames);
        Assert.InRange(engine.Stats.AllocatedBytesPerFrame, 1000, 1100);
        Assert.True(engine.Stats.FrameTimePercentile(0.99) > 0);
    }
}

/// <summary>The default font's files come from the cache of the last start while they are still the family's fonts.</summary>
[Collection("Global")]
public sealed class FontCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tiles-fonts-" + Guid.NewGuid().ToString("N"));

    public FontCacheTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_cache_naming_the_familys_files_is_used_and_one_that_does_not_is_replaced_by_what_fontconfig_finds()
    {
        var regular = FontLocator.Find(Fonts.DefaultFamily);
        var bold = FontLocator.Find(Fonts.DefaultFamily + ":bold");
        if (regular is null || bold is null || regular == bold) return; // no such fonts on this machine: the built-in metrics apply
        var cache = Path.Combine(folder, "fonts.cache");

        // Nothing cached: fontconfig's answer is used and written down.
        Fonts.Prefetch(cache);
        Assert.Equal(regular, Fonts.Default.FilePath);
        Assert.Equal($"regular\t{regular}\nbold\t{bold}\n", File.ReadAllText(cache));

        // A cache that still names the family's files is taken as it is (here the faces swapped, to tell it apart).
        StaticState.ResetAll();
        File.WriteAllText(cache, $"regular\t{bold}\nbold\t{regular}\n");
        Fonts.Prefetch(cache);
        Assert.Equal(bold, Fonts.Default.FilePath);
        Assert.Equal(regular, Fonts.Default.BoldFace?.FilePath);

        // A file that is gone, another family's file, a relative path or a file that is no font: fontconfig again.
        var notAFont = Path.Combine(folder, "DejaVuSans.ttf.txt");
        File.WriteAllText(notAFont, "x");
        foreach (var stale in new[] { Path.Combine(folder, "DejaVuSans.ttf"), "/etc/passwd", "DejaVuSans.ttf", notAFont })
        {
            StaticState.ResetAll();
            File.WriteAllText(cache, $"regular\t{stale}\nbold\t{bold}\n");
            Fonts.Prefetch(cache);
            Assert.Equal(regular, Fonts.Default.FilePath);
            Assert.Equal($"regular\t{regular}\nbold\t{bold}\n", File.ReadAllText(cache));
        }
    }
}
