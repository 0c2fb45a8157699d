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
    /// The stored value; <paramref name="defaultValue"/> for a missing, unreadable or malformed file, a file holding
    /// null, or a refused key. A wrapper without "value" gives the type's empty value. Never throws.
    /// </summary>
    public T? Load<T>(string key, T? defaultValue)
    {
        try
        {
            var file = StoreKeys.FileOf(SavePath, key, nameof(SimpleStorage));
            if (file is null || !File.Exists(file)) return defaultValue;
            var wrapper = JSON.Deserialize<Wrapper<T>>(File.ReadAllText(file, JSON.Utf8));
            return wrapper is null ? defaultValue : wrapper.value;
        }
        catch (Exception)
        {
            return defaultValue;
        }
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

/// <summary>A key-value store of plain JSON files (no wrapper) under one folder of the persistent data folder.</summary>
public sealed class StorageContainer
{
    public StorageContainer(string folderName)
    {
        if (!StoreKeys.IsValid(folderName)) throw new ArgumentException($"'{folderName}' is not a folder name inside the data folder.", nameof(folderName));
        FolderName = folderName;
    }

    public string FolderName { get; }

    public string SavePath => Path.Combine(Platform.Storage.DataFolder.Path, FolderName);

    /// <summary>Writes the JSON of <paramref name="obj"/> under <paramref name="key"/> through the safe write; file-system errors reach the caller.</summary>
    public void Save<T>(string key, T? obj)
    {
        var file = StoreKeys.FileOf(SavePath, key, FolderName);
        if (file is null) return;
        JSON.SerializeToFile(file, obj);
    }

    /// <summary>The stored value; <paramref name="defaultValue"/> for a missing file (silently), a broken one (logged), a file holding null or a refused key.</summary>
    public T? Load<T>(string key, T? defaultValue)
    {
        string? file;
        try
        {
            file = StoreKeys.FileOf(SavePath, key, FolderName);
        }
        catch (Exception e)
        {
            Platform.Log.Exception(e, $"[HRLSDK] {FolderName}: cannot read \"{key}\"");
            return defaultValue;
        }
        if (file is null) return defaultValue;
        var value = JSON.DeserializeFromFile(file, defaultValue);
        return value is null ? defaultValue : value;
    }

    public void Delete(string key)
    {
        var file = StoreKeys.FileOf(SavePath, key, FolderName);
        if (file is not null && File.Exists(file)) File.Delete(file);
    }

    /// <summary>Deletes the container's folder with everything in it.</summary>
    public void DeleteAll()
    {
        var path = SavePath;
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
