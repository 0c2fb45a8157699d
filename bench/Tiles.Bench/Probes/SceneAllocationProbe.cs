#if DEBUG_SCENES
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Runtime;
using Platform.Testing;

namespace Tiles.Bench;

/// <summary>
/// Bytes allocated on the main thread per steady frame of each debug scene, headless, split by frame system (the rest
/// is Update, LateUpdate, routines, timers and queued work). Run with
/// dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- probe-alloc
/// </summary>
internal static class SceneAllocationProbe
{
    /// <summary>The types allocated in steady frames of one scene (sampled by the runtime).</summary>
    public static void Types(string scene, int frames)
    {
        using var listener = new AllocationTypes();
        StaticState.ResetAll();
        using var host = SceneHost.Start(scene);
        host.PointerMove(new Vector2(270, 480));
        host.Frames(300);
        listener.Recording = true;
        var shown = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0 && shown++ < 12) Console.WriteLine($"frame {host.Time.FrameCount}: {bytes} B");
        }
        listener.Recording = false;
        foreach (var (k, v) in listener.Counts.OrderByDescending(kv => kv.Value)) Console.WriteLine($"{v,6} {k}");
    }

    public static void Run()
    {
        foreach (var scene in new[] { AppBootstrap.StartupScene, "UISandboxScene", "AnimSandboxScene", "AdsDebugScene" })
        {
            StaticState.ResetAll();
            using var host = SceneHost.Start(scene);
            host.PointerMove(new Vector2(270, 480));
            host.Frames(300);
            var bytes = new Dictionary<string, long>();
            foreach (var phase in Enum.GetValues<FramePhase>())
            {
                foreach (var s in host.Engine.SystemsOf(phase).ToList())
                {
                    host.Engine.RemoveSystem(phase, s);
                    host.Engine.AddSystem(phase, new MeasuredFrameSystem(s, bytes));
                }
            }
            const int frames = 600;
            var start = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(frames);
            var total = GC.GetAllocatedBytesForCurrentThread() - start;
            var line = string.Create(CultureInfo.InvariantCulture, $"{scene,-18} {total / (double)frames,8:0.0} B/frame;");
            var systems = bytes.Values.Sum();
            foreach (var (k, v) in bytes.Where(kv => kv.Value > 0)) line += string.Create(CultureInfo.InvariantCulture, $" {k} {v / (double)frames:0.0};");
            line += string.Create(CultureInfo.InvariantCulture, $" rest {(total - systems) / (double)frames:0.0}");
            Console.WriteLine(line);
        }
    }
}
#endif
