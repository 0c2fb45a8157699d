#if DEBUG_SCENES
using System.Diagnostics;
using System.Globalization;
using Platform.Raylib;
using Platform.Runtime;

namespace Tiles.Bench;

/// <summary>
/// Where the main thread's time goes in the window, frame by frame: the real game started as the executable starts
/// it, driven to a scene by <see cref="PlayerSceneDriver"/>, each frame step timed (the layout and draw-list systems
/// and the renderer's drawing apart; the present's swap and frame-rate wait left out, as --stats leaves it out), then
/// per step the median and the mean over the slowest 1 % and 10 % of the last FRAMES frames, and each of the slowest 1 % of
/// frames with the steps that took 0.1 ms or more in it and the slowest callbacks, updates and routines inside those
/// steps (a tail the game adds shows there by step and by what ran; one the drawing stalls on shows as the renderer's
/// drawing). Needs a display:
/// DISPLAY=:N dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- probe-window-time SCENARIO [FRAMES]
/// (TILES_BENCH_JIT=1 adds the methods compiled and the exceptions thrown in those frames: <see cref="JitLog"/>.)
/// </summary>
internal static class WindowTimeProbe
{
    private const int MaxFrames = 20_000;
    private static readonly List<string> Names = new();
    private static readonly Dictionary<string, int> Index = new(StringComparer.Ordinal);

    // Filled in place while the game runs: [frame, step] in milliseconds.
    private static readonly double[,] Times = new double[MaxFrames, 32];
    private static int frame = -1;
    private static long mark;
    // Filled in place too: [frame, rank] the slowest queued callbacks, component updates and routine steps, each
    // timed from the end of the one before it in the same step (or the step's start).
    private const int KeptItems = 3;
    private static readonly (object? What, object? State, double Ms)[,] Items = new (object?, object?, double)[MaxFrames, KeptItems];
    private static long itemMark;
    private static bool wrapped;

    private static int Slot(string name)
    {
        if (Index.TryGetValue(name, out var i)) return i;
        i = Names.Count;
        Names.Add(name);
        Index[name] = i;
        return i;
    }

    private sealed class TimedSystem(IFrameSystem inner) : IFrameSystem
    {
        private readonly int slot = Slot("system " + inner);

        public void Run(Engine engine)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            inner.Run(engine);
            Add(slot, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        public override string ToString() => inner.ToString() ?? "?";
    }

    private static void Item(object what, object? state)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(itemMark, now).TotalMilliseconds;
        itemMark = now;
        if (frame < 0 || frame >= MaxFrames) return;
        for (var rank = 0; rank < KeptItems; rank++)
        {
            if (ms <= Items[frame, rank].Ms) continue;
            for (var later = KeptItems - 1; later > rank; later--) Items[frame, later] = Items[frame, later - 1];
            Items[frame, rank] = (what, state, ms);
            return;
        }
    }

    private static string DescribeItem(object what, object? state) => what switch
    {
        SendOrPostCallback d => "callback " + WindowAllocationProbe.DescribeCallback(d, state),
        Type t when state is Platform.Scene.Routine => "routine " + t.DeclaringType?.Name + "." + t.Name,
        Type t => "update " + t.Name,
        _ => what.ToString() ?? "?",
    };

    private static void Add(int slot, double ms)
    {
        if (frame >= 0 && frame < MaxFrames) Times[frame, slot] += ms;
    }

    public static int Run(string scenario, int frames)
    {
        Environment.SetEnvironmentVariable(PlayerSceneDriver.Variable, scenario);
        Environment.SetEnvironmentVariable(PlayerSceneDriver.FramesVariable, frames.ToString(CultureInfo.InvariantCulture));
        var data = Path.Combine(Path.GetTempPath(), "tiles-window-time-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var firstStart = FirstStartRun.Run(data, PlayerSceneDriver.FramesVariable);
        if (firstStart != 0) return firstStart;
        BannerArrival.ArrangeIfAsked();
        var presentSlot = Slot("present wait (not counted)");
        var drawSlot = Slot("renderer draw (in present)");
        Engine.StepAllocations = (step, _) =>
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            var engine = Engine.Current;
            if (step == "input") frame++;
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
            if (engine?.Backend is RaylibWindow window)
            {
                if (!wrapped && engine.Time.FrameCount > 5 && window.Draw is { } inner)
                {
                    wrapped = true;
                    window.Draw = () =>
                    {
                        var s = System.Diagnostics.Stopwatch.GetTimestamp();
                        inner();
                        Add(drawSlot, System.Diagnostics.Stopwatch.GetElapsedTime(s).TotalMilliseconds);
                    };
                    foreach (var phase in Enum.GetValues<FramePhase>())
                        foreach (var s in engine.SystemsOf(phase).ToList())
                        {
                            engine.RemoveSystem(phase, s);
                            engine.AddSystem(phase, new TimedSystem(s));
                        }
                }
                if (step == "layout, render, present")
                {
                    var wait = window.LastPresentWaitSeconds * 1000;
                    Add(presentSlot, wait);
                    ms -= wait;
                }
            }
            Add(Slot(step), ms);
            mark = itemMark = System.Diagnostics.Stopwatch.GetTimestamp();
        };
        MainThreadContext.CallbackAllocations = (d, state, _) => Item(d, state);
        FrameLoop.ComponentAllocations = (c, _) => Item(c.GetType(), null);
        FrameLoop.RoutineAllocations = (r, _) => Item(r.Body.GetType(), r);
        var jit = JitLog.StartIfAsked(() => Volatile.Read(ref frame));
        var code = 0;
        try
        {
            mark = System.Diagnostics.Stopwatch.GetTimestamp();
            code = AppBootstrap.Run(["--stats", "--data-dir", data]);
        }
        finally
        {
            Engine.StepAllocations = null;
            MainThreadContext.CallbackAllocations = null;
            FrameLoop.ComponentAllocations = null;
            FrameLoop.RoutineAllocations = null;
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        Print(frames);
        var last = Math.Min(frame, MaxFrames - 1);
        jit?.Print(Math.Max(0, last - frames + 1), last);
        return code;
    }

    private static void Print(int frames)
    {
        var last = Math.Min(frame, MaxFrames - 1);
        var from = Math.Max(0, last - frames + 1);
        var n = last - from + 1;
        if (n <= 0) return;
        var steps = Names.Count;
        // A frame's own time: every step but the present's wait and the drawing inside it (counted in its step).
        bool Counted(int s) => !Names[s].StartsWith("present wait", StringComparison.Ordinal) && !Names[s].StartsWith("renderer draw", StringComparison.Ordinal)
            && !Names[s].StartsWith("system ", StringComparison.Ordinal);
        var totals = new double[n];
        for (var f = 0; f < n; f++)
            for (var s = 0; s < steps; s++)
                if (Counted(s)) totals[f] += Times[from + f, s];
        var order = Enumerable.Range(0, n).OrderBy(f => totals[f]).ToArray();
        double Percentile(double[] v, double p) { var c = v.OrderBy(x => x).ToArray(); return c[Math.Clamp((int)Math.Ceiling(p * c.Length) - 1, 0, c.Length - 1)]; }
        var slow1 = order[(int)(n * 0.99)..];
        var slow10 = order[(int)(n * 0.90)..];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window time: frames {from}-{last}, frame p50 {Percentile(totals, 0.5):0.000} ms, p99 {Percentile(totals, 0.99):0.000} ms"));
        Console.WriteLine("    step                                         p50     p90     p99   mean(top1%) mean(top10%)");
        // The slowest frames, each with the steps that took a tenth of a millisecond or more in it.
        foreach (var f in slow1.OrderBy(f => f))
        {
            var parts = string.Join(", ", Enumerable.Range(0, steps).Where(s => Times[from + f, s] >= 0.1 && !Names[s].StartsWith("present wait", StringComparison.Ordinal))
                .Select(s => string.Create(CultureInfo.InvariantCulture, $"{Names[s]} {Times[from + f, s]:0.00}")));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    slow frame {from + f}: {totals[f]:0.00} ms: {parts}"));
            for (var rank = 0; rank < KeptItems; rank++)
                if (Items[from + f, rank] is { What: { } what, Ms: >= 0.05 } item)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"        {item.Ms:0.00} {DescribeItem(what, item.State)}"));
        }
        for (var s = 0; s < steps; s++)
        {
            var v = new double[n];
            for (var f = 0; f < n; f++) v[f] = Times[from + f, s];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {Names[s],-42} {Percentile(v, 0.5),7:0.000} {Percentile(v, 0.9),7:0.000} {Percentile(v, 0.99),7:0.000} {slow1.Average(f => v[f]),10:0.000} {slow10.Average(f => v[f]),10:0.000}"));
        }
    }
}
#endif
