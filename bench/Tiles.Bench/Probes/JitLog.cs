#if DEBUG_SCENES
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Tiles.Bench;

/// <summary>
/// For the window time probe: with TILES_BENCH_JIT=1, the methods the runtime compiles (JIT, not ReadyToRun code) and
/// the exceptions it throws while the game runs, each with the frame it came in, from the runtime's own events (read
/// on the listener's thread, so the main thread only pays for the events being written). Printed after the run for the
/// recorded frames: what runs for the first time in steady play shows as its methods compiled there.
/// </summary>
internal sealed class JitLog : EventListener
{
    public const string Variable = "TILES_BENCH_JIT";

    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const EventKeywords ExceptionKeyword = (EventKeywords)0x8000;

    private readonly ConcurrentQueue<(int Frame, string What)> seen = new();
    private readonly Func<int> frame;
    private bool enabled;

    private JitLog(Func<int> frame) => this.frame = frame;

    public static JitLog? StartIfAsked(Func<int> frame)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return null;
        var log = new JitLog(frame);
        log.enabled = true;
        foreach (var source in EventSource.GetSources()) log.OnEventSourceCreated(source);
        return log;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (!enabled || source.Name != "Microsoft-Windows-DotNETRuntime") return;
        EnableEvents(source, EventLevel.Verbose, JitKeyword | ExceptionKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        string? what = e.EventName switch
        {
            "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2" or "MethodLoadVerbose" =>
                "jit " + Tier(Payload(e, "MethodFlags")) + " " + Payload(e, "MethodNamespace") + "::" + Payload(e, "MethodName") + " " + Payload(e, "MethodSignature"),
            "ExceptionThrown_V1" or "ExceptionThrown" => "throw " + Payload(e, "ExceptionType") + ": " + Payload(e, "ExceptionMessage"),
            _ => null,
        };
        if (what is not null) seen.Enqueue((frame(), what + (e.OSThreadId == mainThread ? " (main thread)" : " (thread " + e.OSThreadId.ToString(CultureInfo.InvariantCulture) + ")")));
    }

    // The code's tier, from the method flags' bits 7 to 9.
    private static string Tier(string flags) => uint.TryParse(flags, NumberStyles.None, CultureInfo.InvariantCulture, out var f)
        ? ((f >> 7) & 7) switch { 1 => "[minopt]", 2 => "[optimized]", 3 => "[tier0]", 4 => "[tier1]", 5 => "[tier1-osr]", 6 => "[instrumented]", _ => "[?]" }
        : "[?]";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private readonly long mainThread = GetTid();

    private static string Payload(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 && e.Payload is { } p ? p[i]?.ToString() ?? "" : "";
    }

    /// <summary>What came in frames <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Print(int from, int to)
    {
        Dispose();
        Console.WriteLine("compiled and thrown in the recorded frames:");
        foreach (var (f, what) in seen)
            if (f >= from && f <= to) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    frame {f}: {what}"));
    }
}
#endif
