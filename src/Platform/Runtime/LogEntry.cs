/*
 * Holds one log event as an immutable value and renders it as text with its UTC time.
 */
using System.Globalization;

namespace Platform;

/// <summary>One log line as the sinks receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime UtcTime)
{
    public bool IsError => Level is LogLevel.Error or LogLevel.InvalidData or LogLevel.Exception;

    public override string ToString()
    {
        // With an empty message, as Log.Exception passes without a context, the exception stands
        // alone, with no blank first line.
        var text = Exception is null ? Message : Message.Length == 0 ? Exception.ToString() : Message + Environment.NewLine + Exception;
        return string.Create(CultureInfo.InvariantCulture, $"{UtcTime:HH:mm:ss.fff} [{Level}] {text}");
    }
}
