#if DEBUG_SCENES

using System.Globalization;
using Platform;
using Platform.Runtime;

namespace Tiles.Bench;

/// <summary>
/// Main-thread time of the steady frames of the scenes a player sees, headless (no drawing: what is left is the work
/// bare drawing does not do): per frame step, frame system and component type, mean and the share of the slowest
/// frames, with the steps of the slowest frames. Run with
/// dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- probe-player-time FRAMES [SCENARIO ...]
/// (TILES_BENCH_WARM=N runs N steady frames first, unrecorded).
/// </summary>
internal static class PlayerSceneTimeProbe
{
    private sealed class TimedFrameSystem(IFrameSystem inner, Dictionary<string, double> times) : IFrameSystem
    {
        public void Run(Engine engine)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            inner.Run(engine);
            var key = inner.ToString() ?? "?";
            times[key] = times.GetValueOrDefault(key) + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        public override string ToString() => inner.ToString() ?? "?";
    }

    public static void Run(IReadOnlyList<string> scenarios, int frames)
    {
        foreach (var scenario in scenarios.Count > 0 ? scenarios : PlayerSceneDriver.Scenarios.Where(s => s != "splash"))
        {
            var (host, tree) = PlayerSceneProbe.Start(scenario);
            using (host)
            {
                var previous = SynchronizationContext.Current;
                PlayerSceneProbe.RunToSteady(host, tree, scenario);
                // TILES_BENCH_WARM=N runs N steady frames before those recorded: by a few thousand, the runtime has
                // compiled the hot methods again optimised, as it has in a player's long session.
                if (int.TryParse(Environment.GetEnvironmentVariable("TILES_BENCH_WARM"), NumberStyles.None, CultureInfo.InvariantCulture, out var warm))
                    host.Frames(warm);
                var systems = new Dictionary<string, double>();
                foreach (var phase in Enum.GetValues<FramePhase>())
                    foreach (var s in host.Engine.SystemsOf(phase).ToList())
                    {
                        host.Engine.RemoveSystem(phase, s);
                        host.Engine.AddSystem(phase, new TimedFrameSystem(s, systems));
                    }
                var steps = new Dictionary<string, double>();
                var frameSteps = new List<(string Step, double Ms)>();
                var mark = System.Diagnostics.Stopwatch.GetTimestamp();
                var componentMark = 0L;
                Engine.StepAllocations = (step, _) =>
                {
                    var now = System.Diagnostics.Stopwatch.GetTimestamp();
                    var ms = System.Diagnostics.Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
                    mark = now;
                    componentMark = now;
                    steps[step] = steps.GetValueOrDefault(step) + ms;
                    frameSteps.Add((step, ms));
                };
                var components = new Dictionary<string, double>();
                FrameLoop.ComponentAllocations = (c, _) =>
                {
                    var now = System.Diagnostics.Stopwatch.GetTimestamp();
                    var key = c.GetType().Name;
                    components[key] = components.GetValueOrDefault(key) + System.Diagnostics.Stopwatch.GetElapsedTime(componentMark, now).TotalMilliseconds;
                    componentMark = System.Diagnostics.Stopwatch.GetTimestamp();
                };
                var frameTimes = new List<(double Ms, int Frame, string Steps)>();
                var builder = Platform.UI.UiRuntime.For(host.Engine).Builder;
                var (sortsBefore, calledBefore, reusedBefore) = (builder.RendererSorts, builder.RenderersCalled, builder.RendererDrawingsReused);
                var (walkedBefore, canvasesReusedBefore, replayedBefore) = (builder.CanvasesWalked, builder.CanvasDrawingsReused, builder.CanvasWalksReplayed);
                // Each frame's time per system (a median is moved less by the machine's other load than a mean).
                var perFrame = new Dictionary<string, List<double>>();
                var totals = new Dictionary<string, double>();
                for (var i = 0; i < frames; i++)
                {
                    frameSteps.Clear();
                    mark = System.Diagnostics.Stopwatch.GetTimestamp();
                    componentMark = mark;
                    var start = System.Diagnostics.Stopwatch.GetTimestamp();
                    host.Frames(1);
                    var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    foreach (var (k, v) in systems)
                    {
                        (perFrame.TryGetValue(k, out var l) ? l : perFrame[k] = new()).Add(v - totals.GetValueOrDefault(k));
                        totals[k] = v;
                    }
                    frameTimes.Add((ms, i, string.Join(", ", frameSteps.Where(s => s.Ms > 0.05).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Step} {s.Ms:0.00}")))));
                }
                Engine.StepAllocations = null;
                FrameLoop.ComponentAllocations = null;
                var sorted = frameTimes.Select(f => f.Ms).Order().ToArray();
                double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scenario}: {frames} frames, mean {sorted.Average():0.000} ms, p50 {P(0.5):0.000}, p90 {P(0.9):0.000}, p99 {P(0.99):0.000}, max {sorted[^1]:0.000}"));
                // What the frame builder did per frame: world renderers sorted, called and reused, canvases walked and reused.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    per frame: renderer sorts {(builder.RendererSorts - sortsBefore) / (double)frames:0.00}, renderers called {(builder.RenderersCalled - calledBefore) / (double)frames:0.0}, reused {(builder.RendererDrawingsReused - reusedBefore) / (double)frames:0.0}, canvases walked {(builder.CanvasesWalked - walkedBefore) / (double)frames:0.00} (of them drawn from their last walk {(builder.CanvasWalksReplayed - replayedBefore) / (double)frames:0.00}), reused {(builder.CanvasDrawingsReused - canvasesReusedBefore) / (double)frames:0.00}"));
                foreach (var (k, v) in steps.OrderByDescending(kv => kv.Value))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    step {k}: {1000 * v / frames:0.0} us/frame"));
                // The mean, then the median and 90th percentile of a frame's time.
                foreach (var (k, v) in systems.OrderByDescending(kv => kv.Value).Take(15))
                {
                    var ms = perFrame[k].Order().ToArray();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"    system {k}: {1000 * v / frames:0.0} us/frame, median {1000 * ms[frames / 2]:0.0} p90 {1000 * ms[frames * 9 / 10]:0.0}"));
                }
                foreach (var (k, v) in components.OrderByDescending(kv => kv.Value).Take(25))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    component {k}: {1000 * v / frames:0.0} us/frame"));
                foreach (var f in frameTimes.OrderByDescending(f => f.Ms).Take(12))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    slow frame {f.Frame}: {f.Ms:0.00} ms: {f.Steps}"));
                SynchronizationContext.SetSynchronizationContext(previous);
            }
            StaticState.ResetAll();
        }
    }
}
#endif
