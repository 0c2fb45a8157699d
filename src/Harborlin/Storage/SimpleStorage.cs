using System.Runtime.Serialization;
using Platform;

namespace Harborlin;

/// <summary>
/// The lifetime key-value store: one JSON file a key under the folder "SimpleStorage" of the persistent data folder,
/// each value wrapped with the time it was saved. The SDK never wipes it.
/// </summary>
public sealed class SimpleStorage
{
    public const string FolderName = "SimpleStorage";

    private static SimpleStorage? instance;

    static SimpleStorage() => StaticState.Register(() => instance = null);

    public static SimpleStorage Instance => instance ??= new SimpleStorage();

    /// <summary>The store's folder under the current persistent data folder.</summary>
    public string SavePath => Path.Combine(Platform.Storage.DataFolder.Path, FolderName);

    /// <summary>The content of one file: the value and the UTC time of the write.</summary>
    [DataContract]
    public sealed class Wrapper<T>
    {
        [DataMember(Name = "value")]
        public T? value;

        [DataMember(Name = "savedAt")]
        public DateTime savedAt;
    }

    /// <summary>Writes <paramref name="obj"/> under <paramref name="key"/> through the safe write; file-system errors reach the caller.</summary>
    public void Save<T>(string key, T? obj)
    {
        var file = StoreKeys.FileOf(SavePath, key, nameof(SimpleStorage));
        if (file is null) return;
        JSON.SerializeToFile(file, new Wrapper<T> { value = obj, savedAt = Clock.UtcNow });
    }

    /// <summary>
    /// The stored value; <paramref name="defaultValue"/> for a missing file, a file holding null, or a refused key. A
    /// wrapper without "value" gives the type's empty value. A damaged file (malformed, cut short, a member of the wrong
    /// type) keeps what reads: the original is kept aside (logged once with its name), the part that read is written
    /// back and answered, or <paramref name="defaultValue"/> when nothing read. Never throws.
    /// </summary>
    public T? Load<T>(string key, T? defaultValue)
    {
        string? file = null;
        try
        {
            file = StoreKeys.FileOf(SavePath, key, nameof(SimpleStorage));
            if (file is null || !File.Exists(file)) return defaultValue;
            var text = File.ReadAllText(file, JSON.Utf8);
            var problems = new List<string>();
            var paths = new List<string>();
            var wrapper = JSON.DeserializeKeepingWhatReads<Wrapper<T>>(text, problems, paths);
            if (problems.Count == 0) return wrapper is null ? defaultValue : wrapper.value;
            // The value itself (or the whole wrapper) did not read: nothing of it is kept.
            if (paths.Any(p => p.Length == 0 || p == "value")) wrapper = null;
            return Recover(key, file, wrapper, problems, defaultValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            if (file is not null && File.Exists(file))
                Platform.Storage.DamagedFiles.KeepAside(file, e.Message, "the store goes on without it");
            return defaultValue;
        }
        catch (Exception)
        {
            return defaultValue;
        }
    }

    private T? Recover<T>(string key, string file, Wrapper<T>? wrapper, List<string> problems, T? defaultValue)
    {
        var readable = wrapper is not null && wrapper.value is not null;
        var problem = problems.Count == 1 ? problems[0] : problems[0] + " and " + (problems.Count - 1) + " more";
        var aside = Platform.Storage.DamagedFiles.KeepAside(file, problem,
            readable ? "what still reads is kept" : "the value starts from its default");
        if (!readable) return defaultValue;
        if (aside is not null)
        {
            try { Save(key, wrapper!.value); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Platform.Log.Exception(e, "[HRLSDK] SimpleStorage: what read of \"" + key + "\" could not be written back");
            }
        }
        return wrapper!.value;
    }

    public void Delete(string key)
    {
        var file = StoreKeys.FileOf(SavePath, key, nameof(SimpleStorage));
        if (file is not null && File.Exists(file)) File.Delete(file);
    }

    /// <summary>Deletes the store's folder with everything in it.</summary>
    public void DeleteAll()
    {
        var path = SavePath;
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
