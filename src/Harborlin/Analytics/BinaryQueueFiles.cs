namespace Harborlin;

/// <summary>How the queue reaches its file: the seam tests stop a write at any step through, as a dying process would.</summary>
internal class BinaryQueueFiles
{
    private static readonly AsyncLocal<BinaryQueueFiles?> Override = new();

    public static readonly BinaryQueueFiles Real = new();

    public static BinaryQueueFiles Current => Override.Value ?? Real;

    /// <summary>Makes <paramref name="files"/> the file access of the calling flow (null: the real one).</summary>
    public static void Use(BinaryQueueFiles? files) => Override.Value = files;

    /// <summary>Opens the existing queue file for reading and writing.</summary>
    public virtual Stream Open(string path) => Platform.Storage.DataFiles.OpenOwnerOnly(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);

    /// <summary>Creates (or cuts to zero) a file for writing.</summary>
    public virtual Stream Create(string path) => Platform.Storage.DataFiles.OpenOwnerOnly(path, FileMode.Create, FileAccess.ReadWrite);

    public virtual void FlushToDisk(Stream stream)
    {
        if (stream is FileStream fileStream) fileStream.Flush(flushToDisk: true);
    }

    public virtual void Move(string source, string destination) => File.Move(source, destination, overwrite: true);
}
