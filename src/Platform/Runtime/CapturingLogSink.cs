/*
 * Gathers log entries in a list that is also its own lock, so several threads may write while
 * another queries. Queries go through Entries, and Dispose hands this sink and its Outer to
 * Log.EndCapture.
 */
namespace Platform;

/// <summary>Collects entries in memory; used by tests to assert log texts.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();

    internal CapturingLogSink(CapturingLogSink? outer) => Outer = outer;

    internal CapturingLogSink? Outer { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        // Copied under the lock, so callers can enumerate while Write adds.
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.IsError);

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    /// <summary>
    /// Also searches the exception's message, unlike the overload with a level; both are
    /// case-sensitive.
    /// </summary>
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal)
        || (e.Exception?.Message.Contains(fragment, StringComparison.Ordinal) ?? false));

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    public void Dispose() => Log.EndCapture(this, Outer);
}
