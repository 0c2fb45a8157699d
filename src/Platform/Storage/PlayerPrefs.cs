namespace Platform.Storage;

/// <summary>
/// Static access to the current preference store, as game code expects of an engine. The running host installs its
/// store with <see cref="Use"/>; the value flows with the logical call context, so parallel test hosts each see their own.
/// Without a host the store is a process-wide memory store.
/// </summary>
public static class PlayerPrefs
{
    private static readonly AsyncLocal<IPreferenceStore?> Current = new();
    private static IPreferenceStore fallback = new MemoryPreferenceStore();

    static PlayerPrefs() => StaticState.Register(() => fallback = new MemoryPreferenceStore());

    public static IPreferenceStore Store => Current.Value ?? fallback;

    /// <summary>Makes <paramref name="store"/> the current store for the calling flow.</summary>
    public static void Use(IPreferenceStore? store) => Current.Value = store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetUtcTime(string key, DateTime utc) => Store.SetUtcTime(key, utc);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes unsaved changes to disk; inside <see cref="SaveTogether"/> on this thread, at the end of that scope.</summary>
    public static void Save() => PreferenceSaveScope.Save(Store);

    /// <summary>
    /// A key whose changes alone need not be written at once (a time stored every second): see
    /// <see cref="FilePreferenceStore.DeferAutoSave"/>. Other stores keep nothing on disk and ignore it.
    /// </summary>
    public static void DeferAutoSave(string key)
    {
        if (Store is FilePreferenceStore file) file.DeferAutoSave(key);
    }

    /// <summary>Completes once every save asked for before the call is on disk; the caller is not blocked.</summary>
    public static Task<bool> WhenSavesWritten() => Store.WhenSavesWritten();

    /// <summary>
    /// Makes every change until the returned scope is disposed reach the disk in one save: each <see cref="Save"/> in
    /// between (nested scopes too) waits for the end of the outermost scope, which saves once when any was asked. A reward and the mark
    /// that it was given, a result and its counters go together this way, so a kill at any moment leaves all of them
    /// or none. The scope covers synchronous code only (a using block without a wait in it); a save asked on another
    /// thread meanwhile waits for its end.
    /// </summary>
    public static PreferenceSaveScope SaveTogether() => PreferenceSaveScope.Begin(Store);
}
