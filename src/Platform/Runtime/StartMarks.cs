using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Platform.Runtime;

/// <summary>
/// When the process reached the steps of its start (window open, splash made, first frame on screen, project
/// started), in milliseconds from the process's start: "--stats" prints them, so a slow start shows where its time
/// went. Each step counts once; a handful of steps, so marking costs nothing worth measuring.
/// </summary>
public static class StartMarks
{
    private const int MaxMarks = 32;
    private static readonly object Gate = new();
    private static readonly List<(string Step, double Milliseconds)> Marks = new(MaxMarks);
    private static long originTimestamp;
    private static double originAge = double.NaN;

    static StartMarks() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            Marks.Clear();
            originTimestamp = 0;
            originAge = double.NaN;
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
            Marks.Add((step, originAge + Stopwatch.GetElapsedTime(originTimestamp).TotalMilliseconds));
        }
    }

    /// <summary>The steps reached so far with their times, in the order reached.</summary>
    public static IReadOnlyList<(string Step, double Milliseconds)> Reached
    {
        get { lock (Gate) return Marks.ToArray(); }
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
