using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Scene;
using Platform.Runtime;
using Tiles.ProgressionMap;

namespace Tiles.Bench;

/// <summary>
/// Frames of the map scene scrolling over the whole 150-level map, end to end and back, 40 units a frame: pieces
/// spawn from their pools and go back as they pass. Headless, or in the window under xvfb-run. "probe-map-frames
/// headless|window N" prints the frame-time percentiles, bytes per frame and the pools' sizes instead.
/// </summary>
[MemoryDiagnoser]
public class MapScrollBenchmark
{
    private MapBenchHost host = null!;

    [Params("headless", "window")]
    public string Backend { get; set; } = "headless";

    [GlobalSetup]
    public void Setup()
    {
        host = new MapBenchHost(Backend == "window");
        host.RoundTrip();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ScrollFrame() => host.ScrollFrame();

    public static void Probe(bool window, int frames)
    {
        using var host = new MapBenchHost(window);
        // One trip to the top and back first: every segment's scenery and every number is made once, on the first visit.
        host.RoundTrip();
        BoardFrameBenchmark.Report("map scroll", frames, host.ScrollFrame);
        BoardFrameBenchmark.Report("map still", frames, () => host.Engine.RunFrame());
        var map = host.Map;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pools made: nodes {map.NodePool.Created}, bands {map.BackgroundsContainer.PoolContainer.Created}, scenery elements {map.SegmentsContainer.ElementPoolContainer.Created}; segments made {map.SegmentsContainer.MapSegments.Count}"));
    }
}

/// <summary>The map scene on a headless engine or in a window, with the top edge opened so the whole map scrolls.</summary>
internal sealed class MapBenchHost : IDisposable
{
    private readonly WindowUi? windowUi;
    private float direction = 1f;

    public MapBenchHost(bool window)
    {
        var backend = BenchBackend.Create(window ? "window" : "headless", out var raylib);
        Engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60.0, TargetFrameRate = 0 }, backend);
        windowUi = WindowUi.Attach(Engine, raylib, []);
        Engine.Start();
        Engine.Scenes.Register("MapBench", _ =>
        {
            var cameraObject = new GameObject("MapCamera");
            cameraObject.Transform.Position = new Vector3(0f, 0f, -3000f);
            var camera = cameraObject.AddComponent<Camera>();
            cameraObject.AddComponent<WorldRaycaster>();
            var levels = BuiltInChapterLevels.Open();
            ProgressionMapView.Create(camera, () => levels.ChaptersConfig, new Records()).ShowChapterSet(levels, 60);
        });
        Engine.Scenes.LoadSceneAsync("MapBench");
        Platform.Storage.DataFolder.Use(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tiles-map-bench"), processWide: true);
        ProgressionMapView? found = null;
        for (var i = 0; i < 120 && (found = FindMap()) is null; i++) Engine.RunFrame();
        Map = found ?? throw new InvalidOperationException("The map scene has no map.");
        Map.CameraController.SetLastLevelOfCurrentChapterPosition(Map.Nodes.LevelNodes[^1].Position);
        Map.SetCameraLookAtLevel(1, instant: true);
    }

    public Engine Engine { get; }

    public ProgressionMapView Map { get; }

    /// <summary>Scrolls to the top end and back to the bottom.</summary>
    public void RoundTrip()
    {
        var turns = 0;
        var last = direction;
        while (turns < 2)
        {
            ScrollFrame();
            if (direction != last) turns++;
            last = direction;
        }
    }

    public void ScrollFrame()
    {
        var camera = Map.CameraController;
        var (top, bottom) = camera.GetEdges();
        var y = Map.Model.FocusPosition.Y + 40f * direction;
        if (y > top) direction = -1f;
        if (y < bottom) direction = 1f;
        camera.LookAtPosition = new Vector3(0, Math.Clamp(y, bottom, top), 0);
        Engine.RunFrame();
    }

    private ProgressionMapView? FindMap()
    {
        foreach (var root in Engine.Scenes.ActiveScene.Roots)
            if (root.GetComponent<ProgressionMapView>() is { } map) return map;
        return null;
    }

    public void Dispose()
    {
        windowUi?.Dispose();
        Engine.Dispose();
    }
}
