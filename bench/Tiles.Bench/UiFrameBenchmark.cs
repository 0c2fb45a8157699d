using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.UI;

namespace Tiles.Bench;

/// <summary>
/// One frame with 2,000 world sprites and 200 labels on a canvas: the draw list built (headless), or built and
/// drawn in the window (run under a virtual screen: xvfb-run -a dotnet run -c Release --project bench/Tiles.Bench --
/// --filter *UiFrame*). The labels keep their text, so their layout is cached; 20 of them change text every frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private Engine engine = null!;
    private WindowUi? windowUi;
    private readonly List<Label> changing = new();
    private int frame;

    [Params("headless", "window")]
    public string Backend { get; set; } = "headless";

    [GlobalSetup]
    public void Setup()
    {
        var backend = BenchBackend.Create(Backend, out var window);
        engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60.0, TargetFrameRate = 0 }, backend);
        windowUi = WindowUi.Attach(engine, window, []);
        engine.Start();

        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().OrthographicSize = 10;
        var tile = new Sprite(TexturePainter.Create(64, 64).RoundedRect(new Rect(2, 2, 60, 60), 12, Color.White).Done(), pixelsPerUnit: 100);
        var random = new SeededRandom(7);
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("Sprite");
            go.Transform.Position = new Vector3(random.Range(-5f, 5f), random.Range(-9f, 9f), random.Range(-1f, 1f));
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = tile;
            r.Color = new Color(random.Range(0.3f, 1f), random.Range(0.3f, 1f), random.Range(0.3f, 1f));
            r.SortingOrder = i % 4;
        }
        var canvas = Ui.Canvas("Labels");
        for (var i = 0; i < 200; i++)
        {
            var label = Ui.Label("Label", canvas.Transform, "Level " + i.ToString(CultureInfo.InvariantCulture), 36, Color.White);
            label.Rect().Place(new Vector2(0, 1), new Vector2(20 + i % 4 * 260, -20 - i / 4 * 38), new Vector2(250, 36));
            if (i % 10 == 0) changing.Add(label);
        }
        for (var i = 0; i < 3; i++) engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        windowUi?.Dispose();
        engine.Dispose();
    }

    [Benchmark(Description = "frame: 2,000 sprites and 200 labels")]
    public int Frame()
    {
        frame++;
        foreach (var l in changing) l.Text = (frame % 2 == 0) ? "Score 12" : "Score 21";
        engine.RunFrame();
        return UiRuntime.For(engine).DrawList.CommandCount;
    }
}
