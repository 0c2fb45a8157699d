namespace Platform.Storage;

/// <summary>
/// An exclusive operating-system lock on the file "tiles.lock" in a data folder, held open for as long as this object
/// lives (normally the whole process), so that two games never write the same folder. The lock goes with the process
/// when it ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "tiles.lock";

    private FileStream? stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    public bool IsHeld => stream is not null;

    /// <summary>
    /// Creates the folder when missing (mode 700) and takes its lock; fails with <see cref="DataFolderInUseException"/>
    /// when another holder has it. Once held, a folder an older version left open to other users is narrowed to its
    /// owner (see <see cref="DataFolder.RestrictToOwner"/>).
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        folder = System.IO.Path.GetFullPath(folder);
        DataFiles.CreateFolder(folder);
        var path = System.IO.Path.Combine(folder, LockFileName);
        FileStream stream;
        try
        {
            stream = DataFiles.OpenOwnerOnly(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new DataFolderInUseException(folder);
        }

        try
        {
            // The holder's process id, for whoever looks at the folder; the lock itself is the open handle.
            stream.SetLength(0);
            var id = DataFiles.Utf8.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(id);
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is only informative.
        }
        DataFolder.RestrictToOwner(folder);
        return new DataFolderLock(folder, stream);
    }

    public void Dispose()
    {
        var held = Interlocked.Exchange(ref stream, null);
        if (held is null) return;
        // Cleared while still held, so a lock file with an id in it means its holder did not end cleanly. The file
        // itself stays: removing it would let a game that opened it meanwhile lock a file nobody else sees.
        try { held.SetLength(0); }
        catch (IOException) { }
        held.Dispose();
    }
}
