using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Platform.Runtime;

/// <summary>
/// When the process reached the steps of its start (window open, splash made, first frame on screen, project
/// started), in milliseconds from the process's start: "--stats" prints them, so a slow start shows where its time
/// went. Each step counts once; a handful of steps, so marking costs nothing worth measuring. The first frame also
/// notes how many methods the JIT compiled on the main thread until then and how long that took: code the
/// ahead-of-time images miss (framework generics over the game's value types, say) shows there.
/// </summary>
public static class StartMarks
{
    private const int MaxMarks = 32;
    private static readonly object Gate = new();
    // A type of this assembly rather than a tuple: the list's code is then compiled ahead of time with it, and marking
    // "main" compiles nothing.
    private readonly record struct Entry(string Step, double Milliseconds);

    private static readonly List<Entry> Marks = new(MaxMarks);
    private static long originTimestamp;
    private static double originAge = double.NaN;
    private static (long Methods, double Milliseconds)? jitAtFirstFrame;

    /// <summary>The step whose mark also notes the main thread's JIT work until then.</summary>
    public const string FirstFrame = "first frame";

    static StartMarks() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            Marks.Clear();
            originTimestamp = 0;
            originAge = double.NaN;
            jitAtFirstFrame = null;
        }
    });

    /// <summary>Notes that the start reached <paramref name="step"/> now (the first time only).</summary>
    public static void Mark(string step)
    {
        lock (Gate)
        {
            if (Marks.Count >= MaxMarks) return;
            foreach (var m in Marks)
                if (m.Step == step) return;
            if (originTimestamp == 0)
            {
                originTimestamp = Stopwatch.GetTimestamp();
                originAge = ProcessAgeMilliseconds();
            }
            Marks.Add(new Entry(step, originAge + Stopwatch.GetElapsedTime(originTimestamp).TotalMilliseconds));
            if (step == FirstFrame)
                jitAtFirstFrame = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
        }
    }

    /// <summary>The steps reached so far with their times, in the order reached.</summary>
    public static IReadOnlyList<(string Step, double Milliseconds)> Reached
    {
        get
        {
            lock (Gate)
            {
                var reached = new (string Step, double Milliseconds)[Marks.Count];
                for (var i = 0; i < reached.Length; i++) reached[i] = (Marks[i].Step, Marks[i].Milliseconds);
                return reached;
            }
        }
    }

    /// <summary>"step 410 ms, step 440 ms, ..." of the steps reached; empty when none.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder();
        foreach (var (step, ms) in Reached)
        {
            if (!double.IsFinite(ms)) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(step).Append(' ').Append(ms.ToString("0", CultureInfo.InvariantCulture)).Append(" ms");
            if (step == FirstFrame && jitAtFirstFrame is { } jit)
                sb.Append(CultureInfo.InvariantCulture, $" (main thread: {jit.Methods} methods jitted, {jit.Milliseconds:0} ms)");
        }
        return sb.ToString();
    }

    private static double ProcessAgeMilliseconds()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }
}
