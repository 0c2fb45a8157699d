namespace Harborlin;

/// <summary>
/// Keeps the pairs in memory in the order they were set. This platform has neither the engine's crash reporter nor
/// the crash-reporting service, so the pairs stay here (and can be read, for example by a debug screen).
/// </summary>
public sealed class CrashMetadataRecorder : ICrashMetadataSink
{
    private readonly List<KeyValuePair<string, string?>> entries = new();

    public IReadOnlyList<KeyValuePair<string, string?>> Entries => entries;

    public string? this[string key] => entries.LastOrDefault(e => e.Key == key).Value;

    public void Set(string key, string? value) => entries.Add(new KeyValuePair<string, string?>(key, value));
}
