/*
 * Keeps int, float and string values in one dictionary behind the typed getters and setters, so a
 * key holds only the value set last, whatever its type.
 */
namespace Platform.Storage;

/// <summary>A store that keeps its values in memory only.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>
    /// The type must match: after SetFloat("k", 2f), GetInt("k", 5) returns 5, not 2.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => values[key] = value;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <summary>
    /// A null is stored as string.Empty, so the key still exists and GetString does not fall back
    /// to its default.
    /// </summary>
    public void SetString(string key, string value) => values[key] = value ?? string.Empty;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() { }

    /// <summary>A copy of every value, by key.</summary>
    internal Dictionary<string, object> CopyValues() => new(values, StringComparer.Ordinal);
}
