namespace Platform.Storage;

/// <summary>The data folder is held by another running game.</summary>
public sealed class DataFolderInUseException(string folder)
    : IOException($"Another Tiles game is already using the data folder '{folder}'. Close it first, or start this one with {DataFolder.CommandLineOption} DIR to use another folder.")
{
    public string Folder { get; } = folder;
}
