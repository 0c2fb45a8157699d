namespace Platform;

/// <summary>
/// The engine's log. Process-wide sinks (standard error, the log file) see everything; a capture started with
/// <see cref="Capture"/> sees only the entries written from its own logical flow, so parallel tests do not mix.
/// Information lines obey <see cref="InfoEnabled"/>; warnings and errors are always written.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];
    private static readonly AsyncLocal<CapturingLogSink?> Captured = new();

    /// <summary>The switch for information lines.</summary>
    public static bool InfoEnabled { get; set; } = true;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Starts capturing the entries written from the calling flow (and the flows it starts). Dispose to stop.</summary>
    public static CapturingLogSink Capture()
    {
        var sink = new CapturingLogSink(Captured.Value);
        Captured.Value = sink;
        return sink;
    }

    internal static void EndCapture(CapturingLogSink sink, CapturingLogSink? previous)
    {
        if (ReferenceEquals(Captured.Value, sink)) Captured.Value = previous;
    }

    public static void Info(string message)
    {
        if (InfoEnabled) Write(LogLevel.Info, message, null);
    }

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>An error caused by invalid data (a configuration value out of range, a malformed file).</summary>
    public static void InvalidData(string message) => Write(LogLevel.InvalidData, message, null);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context ?? string.Empty, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(level, message, exception, DateTime.UtcNow);
        for (var capture = Captured.Value; capture is not null; capture = capture.Outer)
            capture.Write(entry);
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(entry); }
            catch { /* a failing sink must never break the caller */ }
        }
    }
}
