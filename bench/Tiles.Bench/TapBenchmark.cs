#if DEBUG_SCENES
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Input;
using Platform.Raylib;
using Platform.Runtime;
using Platform.UI;

namespace Tiles.Bench;

/// <summary>
/// The pointer dispatch of one frame on the UI sandbox (its canvases, controls and world sprites): a tap (move, down
/// and up) on the "Play" button through the event system to its click handlers, and a frame with the pointer resting on
/// the button. <see cref="Handler"/> "sandbox" keeps the sandbox's own handler (it formats and logs a status text);
/// "count" leaves only a handler that counts, so the figures are the event system's own. Needs the debug scenes, and a display for the window case:
/// xvfb-run -a dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- --filter *Tap* --inProcess
/// (in process: a benchmark project BenchmarkDotNet generates would build the game without the debug scenes).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TapBenchmark
{
    private Engine engine = null!;
    private WindowUi? windowUi;
    private UiRuntime ui = null!;
    private InputEvent[][] taps = [];
    private readonly InputEvent[] still = [];
    private int clicks;
    private int tapCount;

    [Params("headless", "window")]
    public string Backend { get; set; } = "headless";

    [Params("sandbox", "count")]
    public string Handler { get; set; } = "sandbox";

    [GlobalSetup]
    public void Setup()
    {
        var backend = BenchBackend.Create(Backend, out var window);
        engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60.0, TargetFrameRate = 0 }, backend);
        windowUi = WindowUi.Attach(engine, window, []);
        AppBootstrap.RegisterScenes(engine.Scenes);
        engine.Start();
        var load = engine.Scenes.LoadSceneAsync(UISandboxScene.Name);
        for (var i = 0; i < 100 && !load.IsDone; i++) engine.RunFrame();
        for (var i = 0; i < 3; i++) engine.RunFrame();
        ui = UiRuntime.For(engine);
        var play = ui.Canvases.SelectMany(c => c.GetComponentsInChildren<Label>(false)).First(l => l.PlainText == "Play");
        var button = play.Transform.Parent!.GetComponent<Button>()!;
        if (Handler == "count") button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => clicks++);
        var at = ((RectTransform)button.Transform).WorldRect.Center;
        // Taps alternate between two points on the button, so each one comes with a move and its hit test.
        InputEvent[] TapAt(Vector2 p) => [new(InputEventKind.PointerMove, p), new(InputEventKind.PointerDown, p), new(InputEventKind.PointerUp, p)];
        taps = [TapAt(at), TapAt(at + new Vector2(6, 0))];
        ui.Input.BeginFrame([new InputEvent(InputEventKind.PointerMove, at)]);
        ui.EventSystem.Process();
        engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (tapCount > 0 && clicks == 0) throw new InvalidOperationException("The taps never reached the button.");
        windowUi?.Dispose();
        engine.Dispose();
    }

    [Benchmark(Description = "tap: move, down and up through the event system to the button's handler")]
    public void Tap()
    {
        ui.Input.BeginFrame(taps[tapCount++ & 1]);
        ui.EventSystem.Process();
    }

    [Benchmark(Description = "still pointer: a frame's dispatch with the pointer resting on the button")]
    public void StillPointer()
    {
        ui.Input.BeginFrame(still);
        ui.EventSystem.Process();
    }
}
#endif
