namespace Platform;

/// <summary>Kinds of log entries. <see cref="InvalidData"/> marks an error caused by bad data (configuration, files, server answers).</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    InvalidData,
    Exception,
}
