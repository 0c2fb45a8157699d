namespace Platform.Storage;

/// <summary>The engine's key-value preference store: int, float and string values by key.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>
    /// Stores a UTC time as its round-trip text ("O", read back with <see cref="GetString"/>). A store may keep the
    /// time itself and make the text only when it is read or saved, so a time stored every second costs no new text.
    /// </summary>
    void SetUtcTime(string key, DateTime utc) => SetString(key, UtcTimeText.Format(utc));

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes unsaved changes to disk (a no-op for a store that keeps nothing on disk).</summary>
    void Save();

    /// <summary>
    /// Completes once every save asked for before the call is on disk (true) or could not be written (false); a store
    /// that writes on <see cref="Save"/> itself is done at once.
    /// </summary>
    Task<bool> WhenSavesWritten() => Task.FromResult(true);
}
