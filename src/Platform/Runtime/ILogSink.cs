/*
 * Receives log entries synchronously, on the thread that called Log.Write.
 */
namespace Platform;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
