namespace Harborlin;

/// <summary>
/// The file operations of a safe write, one call a step, so that tests can make any step fail (as a crash or a full
/// disk would) and check what is left on disk.
/// </summary>
internal class FileSteps
{
    private static readonly AsyncLocal<FileSteps?> Override = new();

    public static readonly FileSteps Real = new();

    public static FileSteps Current => Override.Value ?? Real;

    /// <summary>Makes <paramref name="steps"/> the file operations of the calling flow (null: the real ones).</summary>
    public static void Use(FileSteps? steps) => Override.Value = steps;

    public virtual void CreateDirectory(string path) => Platform.Storage.DataFiles.CreateFolder(path);

    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="bytes"/>, flushes them to the device and closes the file.</summary>
    public virtual void WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = Platform.Storage.DataFiles.OpenOwnerOnly(path, FileMode.Create, FileAccess.Write);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/> and flushes the copy to the device.</summary>
    public virtual void Copy(string source, string destination)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var to = Platform.Storage.DataFiles.OpenOwnerOnly(destination, FileMode.Create, FileAccess.Write);
        from.CopyTo(to);
        to.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, replacing it in one step when it exists.</summary>
    public virtual void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>Replaces the existing <paramref name="destination"/> by <paramref name="source"/> without a backup.</summary>
    public virtual void Replace(string source, string destination) => File.Replace(source, destination, null);
}
