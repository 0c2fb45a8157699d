#if DEBUG_SCENES
using System.Globalization;
using Platform.Runtime;

namespace Tiles.Bench;

/// <summary>
/// What allocates on the main thread in the window, frame by frame: the real game started as the executable starts it
/// (a window, real time, background threads, the preference writer), driven to a scene by <see cref="PlayerSceneDriver"/>,
/// with every frame step, queued callback, component update and routine step that allocated recorded in order and
/// printed when the game quits, with the totals by source. Needs a display:
/// DISPLAY=:N dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- probe-window-alloc SCENARIO [FRAMES]
/// </summary>
internal static class WindowAllocationProbe
{
    private enum Source { Step, Callback, Component, Routine, Hook }

    private struct Record
    {
        public int Frame;
        public Source Source;
        public string? Step;
        public object? What;
        public object? State;
        public long Bytes;
    }

    // Filled in place while the game runs, so recording allocates nothing in the frames it measures.
    private static readonly Record[] Records = new Record[200_000];
    private static int count;
    private static Engine? engine;

    private static void Add(Source source, string? step, object? what, object? state, long bytes)
    {
        if (bytes <= 0 || count >= Records.Length) return;
        Records[count++] = new Record { Frame = engine?.Time.FrameCount ?? -1, Source = source, Step = step, What = what, State = state, Bytes = bytes };
    }

    public static int Run(string scenario, int frames)
    {
        Environment.SetEnvironmentVariable(PlayerSceneDriver.Variable, scenario);
        Environment.SetEnvironmentVariable(PlayerSceneDriver.FramesVariable, frames.ToString(CultureInfo.InvariantCulture));
        var data = Path.Combine(Path.GetTempPath(), "tiles-window-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var firstStart = FirstStartRun.Run(data, PlayerSceneDriver.FramesVariable);
        if (firstStart != 0) return firstStart;
        BannerArrival.ArrangeIfAsked();
        var code = 0;
        Engine.StepAllocations = (step, n) =>
        {
            engine ??= Engine.Current;
            Add(Source.Step, step, null, null, n);
        };
        MainThreadContext.CallbackAllocations = (d, state, n) => Add(Source.Callback, null, d, state, n);
        FrameLoop.ComponentAllocations = (c, n) => Add(Source.Component, null, c.GetType(), null, n);
        FrameLoop.RoutineAllocations = (r, n) => Add(Source.Routine, null, r.Body.GetType(), null, n);
        Platform.DI.Container.HookAllocations = (hook, n) => Add(Source.Hook, null, hook.GetType(), null, n);
        try { code = AppBootstrap.Run(["--stats", "--data-dir", data]); }
        finally
        {
            Engine.StepAllocations = null;
            MainThreadContext.CallbackAllocations = null;
            FrameLoop.ComponentAllocations = null;
            FrameLoop.RoutineAllocations = null;
            Platform.DI.Container.HookAllocations = null;
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        Print(frames);
        return code;
    }

    private static string Describe(in Record r) => r.Source switch
    {
        Source.Step => "step " + r.Step,
        Source.Component => "update " + ((Type)r.What!).Name,
        Source.Hook => "container tick " + ((Type)r.What!).FullName,
        Source.Routine => "routine " + ((Type)r.What!).DeclaringType?.Name + "." + ((Type)r.What!).Name,
        _ => "callback " + DescribeCallback((SendOrPostCallback)r.What!, r.State),
    };

    // An await's continuation names its state machine (the method); other posts name their delegate and state.
    internal static string DescribeCallback(SendOrPostCallback d, object? state)
    {
        var text = d.Method.DeclaringType?.Name + "." + d.Method.Name;
        if (state is Delegate del)
        {
            text += " <" + del.Method.DeclaringType?.FullName + "." + del.Method.Name;
            if (del.Target is { } target)
            {
                var type = target.GetType();
                text += " on " + type.FullName;
                if (type.IsGenericType) text += "[" + string.Join(",", type.GetGenericArguments().Select(a => a.FullName)) + "]";
            }
            text += ">";
        }
        else if (state is not null) text += " <" + state.GetType().FullName + ">";
        return text;
    }

    private static void Print(int frames)
    {
        if (count == 0)
        {
            Console.WriteLine("window probe: nothing allocated on the main thread in the recorded frames");
            return;
        }
        var last = Records[count - 1].Frame;
        var first = Math.Max(0, last - frames);
        var totals = new Dictionary<string, (long Bytes, int Times)>(StringComparer.Ordinal);
        var shown = 0;
        for (var i = 0; i < count; i++)
        {
            ref var r = ref Records[i];
            if (r.Frame < first) continue;
            var what = Describe(r);
            var t = totals.GetValueOrDefault(what);
            totals[what] = (t.Bytes + r.Bytes, t.Times + 1);
            if (shown++ < 400) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    frame {r.Frame} {r.Bytes} B {what}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window probe: frames {first}-{last}, by source (B/frame over {frames} frames, times):"));
        foreach (var (what, (bytes, times)) in totals.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {bytes / (double)frames,8:0.0} {times,5} {what}"));
    }
}
#endif
