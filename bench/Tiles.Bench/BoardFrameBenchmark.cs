using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.DI;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;
using Tiles.Bench.Core;

namespace Tiles.Bench;

/// <summary>
/// Frames of the board scene with a 150-tile, 6-layer level dealt: <see cref="IdleFrame"/> is a frame of the full
/// board and the hand standing still; <see cref="PlayFrame"/> is a frame of play, a tap every 20 frames flying a tile
/// into the hand (matches pop and vanish, a lost hand is dealt again). Headless, or drawn in the window (run under a
/// virtual screen: xvfb-run -a dotnet run -c Release --project bench/Tiles.Bench -- --filter *BoardFrame*).
/// "probe-board-frames" prints the frame-time percentiles and the bytes per frame of both instead.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmark
{
    private BoardBenchHost host = null!;

    [Params("headless", "window")]
    public string Backend { get; set; } = "headless";

    [GlobalSetup]
    public void Setup() => host = new BoardBenchHost(Backend == "window");

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void IdleFrame() => host.Engine.RunFrame();

    [Benchmark]
    public void PlayFrame() => host.PlayFrame();

    /// <summary>Frame-time percentiles and allocation per frame of both kinds of frame.</summary>
    public static void Probe(bool window, int frames)
    {
        using var host = new BoardBenchHost(window);
        var list = UiRuntime.For(host.Engine).DrawList;
        var textures = new HashSet<Texture?>();
        var switches = 0;
        Texture? last = null;
        foreach (var c in list.Commands)
        {
            textures.Add(c.Texture);
            if (!ReferenceEquals(c.Texture, last)) switches++;
            last = c.Texture;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw list: {list.CommandCount} commands, {list.Vertices.Length} vertices, {textures.Count} textures, {switches} texture switches"));
        Report("idle", frames, () => host.Engine.RunFrame());
        Report("play", frames, host.PlayFrame);
    }

    internal static void Report(string name, int frames, Action frame)
    {
        for (var i = 0; i < 120; i++) frame();
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = new System.Diagnostics.Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            clock.Restart();
            frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double P(double q) => times[Math.Min(frames - 1, (int)(q * frames))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {frames} frames, p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {times[^1]:0.00} ms, {bytes / (double)frames:0.0} bytes per frame"));
    }
}

/// <summary>The board scene on a headless engine or in a window, with a 150-tile level dealt and settled.</summary>
internal sealed class BoardBenchHost : IDisposable
{
    private readonly WindowUi? windowUi;
    private readonly BoardPlaySession session;
    private readonly TileGamePresenter presenter;
    private readonly string record = LevelRecord();
    private int frame;

    public BoardBenchHost(bool window)
    {
        IPlatformBackend backend;
        RaylibWindow? raylib = null;
        if (window)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("The window benchmark needs a display: run it under xvfb-run.");
            raylib = new RaylibWindow(540, 960, "bench") { Resizable = false };
            raylib.Open(0);
            backend = raylib;
        }
        else
        {
            backend = new HeadlessBackend(540, 960);
        }

        Engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60.0, TargetFrameRate = 0 }, backend);
        windowUi = WindowUi.Attach(Engine, raylib, []);
        Engine.Start();
        BoardScene.Register(Engine.Scenes, () => new NoAds(), () => []);
        Engine.Scenes.LoadSceneAsync(BoardScene.Name);
        for (var i = 0; i < 3; i++) Engine.RunFrame();
        var container = (Container)Engine.Scenes.ActiveScene.Container!;
        session = container.Resolve<BoardPlaySession>();
        presenter = container.Resolve<TileGamePresenter>();
        Deal();
    }

    public Engine Engine { get; }

    /// <summary>One frame of play: every 20th frame taps the first free tile (dealt again when the play ended).</summary>
    public void PlayFrame()
    {
        if (++frame % 20 == 0)
        {
            var game = session.Game!;
            if (game.IsFinished) Deal();
            else if (FirstFree(game) is { } tile) Tap(tile);
        }

        Engine.RunFrame();
    }

    public void Dispose()
    {
        windowUi?.Dispose();
        Engine.Dispose();
    }

    private void Deal()
    {
        session.Play(record, 1);
        for (var i = 0; i < 150; i++) Engine.RunFrame();
    }

    private static Tile? FirstFree(IGame game)
    {
        var layers = game.Board.Tiles;
        for (var z = layers.Count - 1; z >= 0; z--)
        {
            foreach (var pair in layers[z])
            {
                if (!pair.Value.HasTilesAbove) return pair.Value;
            }
        }

        return null;
    }

    private void Tap(Tile tile)
    {
        if (!presenter.TileViews.TryGetValue(tile.Position, out var view) || Camera.Main is not { } camera) return;
        var s = camera.WorldToScreenPoint(view.Transform.Position);
        var ui = UiRuntime.For(Engine);
        ui.Inject(new Platform.Input.InputEvent(Platform.Input.InputEventKind.PointerMove, new Vector2(s.X, s.Y)));
        ui.Inject(new Platform.Input.InputEvent(Platform.Input.InputEventKind.PointerDown, new Vector2(s.X, s.Y)));
        Engine.RunFrame();
        ui.Inject(new Platform.Input.InputEvent(Platform.Input.InputEventKind.PointerUp, new Vector2(s.X, s.Y)));
    }

    /// <summary>The 150 positions of the board benchmark as a level record of 25 icons of 6 tiles.</summary>
    private static string LevelRecord()
    {
        var tiles = BoardBench.MakeTiles();
        var layers = new List<string>();
        foreach (var z in tiles.Select(t => t.Position.Z).Distinct().OrderBy(z => z))
        {
            var (w, h) = (z & 1) == 0 ? (8, 10) : (7, 9);
            var cells = new char[w * h];
            Array.Fill(cells, 'e');
            foreach (var t in tiles.Where(t => t.Position.Z == z)) cells[t.Position.X + t.Position.Y * w] = 't';
            var text = new StringBuilder();
            for (var i = 0; i < cells.Length;)
            {
                var run = 1;
                while (i + run < cells.Length && cells[i + run] == cells[i]) run++;
                text.Append(run.ToString(CultureInfo.InvariantCulture)).Append(cells[i]);
                i += run;
            }

            layers.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"c\":[],\"c2\":\"{text}\",\"w\":{w},\"h\":{h}}}"));
        }

        var icons = string.Join(",", Enumerable.Repeat("6", 25));
        return "{\"id\":1,\"bank_id\":0,\"name\":\"Bench\",\"type\":\"classic\",\"valid_for_use\":true,\"position\":0,\"data\":{\"ls\":["
            + string.Join(",", layers) + "],\"tt\":[" + icons + "],\"v\":\"1.0\",\"cd\":{}},\"rewards\":[]}";
    }

    private sealed class NoAds : IInterstitialAds
    {
        public void ShowInterstitial(string? placement, Action completed) => completed();
    }
}
