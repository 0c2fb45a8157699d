/*
 * Measures what one frame costs while a five-picture scrapbook list scrolls, through
 * BenchmarkDotNet or a plain console probe. Both routes create a ScrapbookBenchHost, whose
 * constructor starts an engine, builds the list and runs ten frames, then make one round trip
 * before measuring. Each ScrollFrame moves the content one step and runs one engine frame.
 * Position and direction live in the host and carry over between calls, so successive measurements
 * sweep the whole list instead of repeating one spot.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Raylib;
using Platform.Runtime;
using Platform.Scene;
using Platform.UI;

namespace Tiles.Bench;

/// <summary>
/// Frames of a five-picture scrapbook (3, 7, 5, 2 and 6 segments) scrolling end to end and back, 40 units a frame,
/// with a waiting tile counting down to midnight in every picture, the current picture shining and the others'
/// tiles locked, completed and clear. Headless, or in the window under xvfb-run. "probe-scrapbook-frames
/// headless|window N" prints the frame-time percentiles and bytes per frame instead.
/// </summary>
[MemoryDiagnoser]
public class ScrapbookScrollBenchmark
{
    private ScrapbookBenchHost host = null!;

    [Params("headless", "window")]
    public string Backend { get; set; } = "headless";

    [GlobalSetup]
    public void Setup()
    {
        host = new ScrapbookBenchHost(Backend == "window");
        // Visits each picture once before timing, so first-display costs fall outside the
        // measurement, and leaves the list at the top heading down.
        host.RoundTrip();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ScrollFrame() => host.ScrollFrame();

    public static void Probe(bool window, int frames)
    {
        using var host = new ScrapbookBenchHost(window);
        host.RoundTrip();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"pictures {host.List!.Cells.Count}, tiles {host.List.Cells.Sum(c => c.Segments.Count)}, scroll range {host.Scroll!.VerticalRange:0} units, content {host.Scroll.Content!.Rect.Height:0}, view {host.Scroll.Rect().Rect.Height:0}, cell {host.List.Cells[0].Rect().Rect.Height:0}"));
        BoardFrameBenchmark.Report("scrapbook scroll", frames, host.ScrollFrame);
        // Runs frames without moving the content, which stays wherever the scroll report left it.
        BoardFrameBenchmark.Report("scrapbook still", frames, () => host.Engine.RunFrame());
    }
}

/// <summary>The scrapbook's picture list in its scroll area on a canvas of a headless engine or a window.</summary>
internal sealed class ScrapbookBenchHost : IDisposable
{
    /// <summary>
    /// One entry per picture, 23 tiles in total. Build marks the second cell as shining, so at
    /// least two entries are needed.
    /// </summary>
    private static readonly int[] SegmentCounts = [3, 7, 5, 2, 6];
    private readonly WindowUi? windowUi;
    private float direction = 1f;

    public ScrapbookBenchHost(bool window)
    {
        var backend = BenchBackend.Create(window ? "window" : "headless", out var raylib);
        Engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60.0, TargetFrameRate = 0 }, backend);
        windowUi = WindowUi.Attach(Engine, raylib, []);
        Engine.Start();
        Platform.Storage.DataFolder.Use(Path.Combine(Path.GetTempPath(), "tiles-scrapbook-bench"), processWide: true);
        Build();
        // The scroll range depends on the laid-out content height, so frames run here before
        // ScrollFrame first reads it.
        for (var i = 0; i < 10; i++) Engine.RunFrame();
    }

    public Engine Engine { get; }

    public ScrollRect? Scroll { get; private set; }

    public PictureListView? List { get; private set; }

    private void Build()
    {
        var canvas = Ui.Canvas("Scrapbook");
        var backdrop = Ui.Image("Backdrop", canvas.Transform, Color.White, ScrapbookScreenTemplate.Backdrop());
        backdrop.Rect().Stretch();
        var viewport = Ui.Image("Pictures", canvas.Transform, Color.Clear);
        viewport.Rect().Stretch(0f, ScrapbookScreenTemplate.BarHeight - 20f, 0f, ScrapbookScreenTemplate.HeaderHeight - 10f);
        viewport.GameObject.AddComponent<RectMask2D>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Node("ScrollContent", viewport.Transform);
        // Pinned to the top edge: y = 0 shows the first picture, and a growing y brings up later
        // ones.
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var list = new PictureListView { content = content, cellPrefab = ScrapbookPictureTemplates.Picture, CellHeight = ScrapbookPictureTemplates.CellSize.Y };
        var models = new List<DailyChallengePictureModel>();
        for (var p = 0; p < SegmentCounts.Length; p++)
        {
            var n = SegmentCounts[p];
            var segments = new DailyChallengeSegmentModel[n];
            for (var i = 0; i < n; i++)
            {
                // The first picture is all Clear. The others get one Completed tile, one with a
                // timer, then Locked ones; the two-segment picture therefore has no plain Locked
                // tile.
                var state = p == 0 ? DailyChallengeSegmentState.Clear
                    : i == 0 ? DailyChallengeSegmentState.Completed
                    : i == 1 ? DailyChallengeSegmentState.LockedWithTimer
                    : DailyChallengeSegmentState.Locked;
                segments[i] = new DailyChallengeSegmentModel { State = state };
            }
            models.Add(new DailyChallengePictureModel
            {
                Segments = segments, HasRewards = true, IsCompleted = p == 0, ShouldShowCounter = p % 2 == 1,
                CompletedSegments = p == 0 ? n : 1,
            });
        }
        list.SetItems(models);
        // Cells are indexed only after SetItems has filled the list; index 1 is the first
        // uncompleted picture.
        list.Cells[1].SetShining(true);
        Scroll = scroll;
        List = list;
    }

    /// <summary>Scrolls to the last picture and back to the first.</summary>
    public void RoundTrip()
    {
        var turns = 0;
        var last = direction;
        // A turn is a change of direction: one at the bottom, one back at the top. With a range of
        // 100, y runs 40, 80, 100, 60, 20, 0, so six frames.
        while (turns < 2)
        {
            ScrollFrame();
            if (direction != last) turns++;
            last = direction;
        }
    }

    public void ScrollFrame()
    {
        var scroll = Scroll!;
        var content = scroll.Content!;
        var y = content.AnchoredPosition.Y + 40f * direction;
        var range = scroll.VerticalRange;
        // The direction flips in the same frame that reaches an end, while the clamp below holds
        // the overshoot: with a range of 100, 80 + 40 = 120 is placed at 100 and the next frame
        // goes to 60.
        if (y >= range) direction = -1f;
        if (y <= 0f) direction = 1f;
        scroll.SetContentPosition(content.AnchoredPosition with { Y = Math.Clamp(y, 0f, range) });
        Engine.RunFrame();
    }

    public void Dispose()
    {
        // The window UI was attached to the engine, so it is released first.
        windowUi?.Dispose();
        Engine.Dispose();
    }
}
