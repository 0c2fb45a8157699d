namespace Harborlin;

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

    /// <summary>
    /// The stored value; <paramref name="defaultValue"/> for a missing file (silently), a file holding null or a refused
    /// key. A damaged file keeps what reads, as <see cref="SimpleStorage.Load{T}"/> does: kept aside, logged once, the
    /// readable part written back.
    /// </summary>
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
        if (file is null || !File.Exists(file)) return defaultValue;
        var problems = new List<string>();
        T? value;
        try
        {
            value = JSON.DeserializeKeepingWhatReads<T>(File.ReadAllText(file, JSON.Utf8), problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            value = default;
            problems.Add(e.Message);
        }
        if (problems.Count > 0)
        {
            // The damaged file is kept aside; what read is written back and answered.
            var aside = Platform.Storage.DamagedFiles.KeepAside(file, problems[0], value is null ? "the value starts from its default" : "what still reads is kept");
            if (value is not null && aside is not null)
            {
                try { Save(key, value); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Platform.Log.Exception(e, $"[HRLSDK] {FolderName}: what read of \"{key}\" could not be written back");
                }
            }
        }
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
