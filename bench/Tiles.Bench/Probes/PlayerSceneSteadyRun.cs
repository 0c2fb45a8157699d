#if DEBUG_SCENES
using System.Globalization;

namespace Tiles.Bench;

/// <summary>
/// The steady frames of a scene a player sees, headless, with nothing timed inside them: the game driven to the
/// scene, then FRAMES frames run bare and their mean printed. For a profiler, which sees only the game's own work here
/// (probe-player-time's per-step and per-component clocks are most of what it would see otherwise):
/// dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- probe-player-steady SCENARIO FRAMES
/// (TILES_BENCH_STEADY_GATE: see <see cref="Gate"/>).
/// </summary>
internal static class PlayerSceneSteadyRun
{
    public static void Run(string scenario, int frames)
    {
        var (host, tree) = PlayerSceneProbe.Start(scenario);
        using (host)
        {
            var previous = SynchronizationContext.Current;
            PlayerSceneProbe.RunToSteady(host, tree, scenario);
            // Three seconds of steady play first, so the measured frames run the compiler's final code (the runtime
            // compiles a hot method again after a delay of real time, which a headless frame hardly takes).
            var warm = System.Diagnostics.Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 3) host.Frames(60);
            var gate = Environment.GetEnvironmentVariable("TILES_BENCH_STEADY_GATE");
            Gate(gate, ".ready", ".go");
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Frames(frames);
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Gate(gate, ".done", ".end");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scenario}: {frames} steady frames, mean {1000 * ms / frames:0.0} us"));
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Platform.StaticState.ResetAll();
    }

    // With TILES_BENCH_STEADY_GATE=PATH the run writes PATH.ready before the measured frames and PATH.done after them,
    // and waits for PATH.go and PATH.end: a profiler started with its instrumentation off is switched on and its counts
    // dumped around the frames alone (bench/steady-callgrind.sh).
    private static void Gate(string? gate, string mark, string wait)
    {
        if (string.IsNullOrEmpty(gate)) return;
        File.WriteAllText(gate + mark, "");
        while (!File.Exists(gate + wait)) Thread.Sleep(50);
    }
}
#endif
