namespace Harborlin;

/// <summary>A crash reporter's key-value metadata (the engine's user metadata, or the crash-reporting service's custom keys).</summary>
public interface ICrashMetadataSink
{
    void Set(string key, string? value);
}
