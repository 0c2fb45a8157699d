using Platform.Storage;

namespace Platform.Testing;

/// <summary>
/// A preference store in memory that keeps a copy of all its values at every save: what the disk would hold after
/// each save, so a test can check that no save (no moment a kill could catch) holds half of a change.
/// </summary>
public sealed class RecordingPreferenceStore : IPreferenceStore
{
    private readonly object gate = new();
    private readonly MemoryPreferenceStore values = new();
    private readonly List<IReadOnlyDictionary<string, object>> saves = new();

    /// <summary>The values at each save, oldest first.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, object>> Saves
    {
        get { lock (gate) return saves.ToList(); }
    }

    /// <summary>Runs on the saving thread at each save, after its copy was taken.</summary>
    public Action? Saved { get; set; }

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return values.GetInt(key, defaultValue); }
    public void SetInt(string key, int value) { lock (gate) values.SetInt(key, value); }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return values.GetFloat(key, defaultValue); }
    public void SetFloat(string key, float value) { lock (gate) values.SetFloat(key, value); }
    public string GetString(string key, string defaultValue = "") { lock (gate) return values.GetString(key, defaultValue); }
    public void SetString(string key, string value) { lock (gate) values.SetString(key, value); }
    public bool HasKey(string key) { lock (gate) return values.HasKey(key); }
    public void DeleteKey(string key) { lock (gate) values.DeleteKey(key); }
    public void DeleteAll() { lock (gate) values.DeleteAll(); }

    public void Save()
    {
        lock (gate) saves.Add(values.CopyValues());
        Saved?.Invoke();
    }
}
