using BenchmarkDotNet.Running;

namespace Tiles.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["probe-map-frames", var mapWhere, var mapCount])
        {
            MapScrollBenchmark.Probe(mapWhere == "window", int.Parse(mapCount, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        if (args is ["probe-scrapbook-frames", var bookWhere, var bookCount])
        {
            ScrapbookScrollBenchmark.Probe(bookWhere == "window", int.Parse(bookCount, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        if (args is ["probe-board-frames", var where, var count])
        {
            BoardFrameBenchmark.Probe(where == "window", int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
#if DEBUG_SCENES
        if (args is ["probe-alloc"])
        {
            SceneAllocationProbe.Run();
            return;
        }
        if (args is ["probe-player-alloc", .. var playerScenes])
        {
            PlayerSceneProbe.Run(playerScenes);
            return;
        }
        if (args is ["probe-window-alloc", var windowScene, .. var windowFrames])
        {
            Environment.ExitCode = WindowAllocationProbe.Run(windowScene, windowFrames is [var f] ? int.Parse(f, System.Globalization.CultureInfo.InvariantCulture) : 600);
            return;
        }
        if (args is ["check-canvas-reuse", var checkFrames, .. var checkScenes])
        {
            Environment.ExitCode = CanvasReuseCheck.Run(int.Parse(checkFrames, System.Globalization.CultureInfo.InvariantCulture), checkScenes);
            return;
        }
        if (args is ["probe-window-time", var timeScene, .. var windowTimeFrames])
        {
            Environment.ExitCode = WindowTimeProbe.Run(timeScene, windowTimeFrames is [var tf] ? int.Parse(tf, System.Globalization.CultureInfo.InvariantCulture) : 600);
            return;
        }
        if (args is ["probe-player-steady", var steadyScene, var steadyFrames])
        {
            PlayerSceneSteadyRun.Run(steadyScene, int.Parse(steadyFrames, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (args is ["probe-player-time", var timeFrames, .. var timeScenes])
        {
            PlayerSceneTimeProbe.Run(timeScenes, int.Parse(timeFrames, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (args is ["dump-drawlist", var dumpScene, var file])
        {
            DrawListDump.Write(dumpScene, file);
            return;
        }
        if (args is ["probe-alloc-types", var scene, var frames])
        {
            SceneAllocationProbe.Types(scene, int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
#endif
        if (args is ["creative-frames", .. var creativeScenarios])
        {
            CreativeFrames.Print(creativeScenarios);
            return;
        }
        if (args is ["network-frames", .. var scenarios])
        {
            NetworkFrames.Print(scenarios);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
