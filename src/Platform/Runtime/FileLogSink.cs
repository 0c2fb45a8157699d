using Platform.Storage;

namespace Platform;

/// <summary>
/// Writes every log entry to "tiles.log" in the data folder. At start the previous run's log becomes "tiles.log.1"
/// (replacing an older one), and when the file grows past <see cref="MaxBytes"/> it is rotated the same way, so the
/// two files together never hold much more than twice that. Each line is flushed, so a crash keeps what came before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "tiles.log";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly object gate = new();
    private StreamWriter? writer;
    private long written;

    public FileLogSink(string dataFolder, long maxBytes = DefaultMaxBytes)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        MaxBytes = maxBytes;
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FileName);
        DataFiles.CreateFolder(System.IO.Path.GetDirectoryName(Path)!);
        Open(rotate: true);
    }

    public string Path { get; }

    /// <summary>The size at which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>The file of the previous run (or of the part rotated away).</summary>
    public string PreviousPath => Path + ".1";

    public void Write(in LogEntry entry)
    {
        var line = entry.ToString() + "\n";
        lock (gate)
        {
            if (writer is null) return;
            var size = DataFiles.Utf8.GetByteCount(line);
            if (written > 0 && written + size > MaxBytes)
            {
                writer.Dispose();
                writer = null;
                Open(rotate: true);
                if (writer is null) return;
            }
            writer.Write(line);
            writer.Flush();
            written += size;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Open(bool rotate)
    {
        try
        {
            if (rotate && File.Exists(Path))
            {
                File.Move(Path, PreviousPath, overwrite: true);
                DataFiles.RestrictFileToOwner(PreviousPath);
            }
            writer = new StreamWriter(DataFiles.OpenOwnerOnly(Path, FileMode.Create, FileAccess.Write, FileShare.Read), DataFiles.Utf8);
            written = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log must never break the game; standard error still has every line.
            writer = null;
            Console.Error.WriteLine($"Cannot write the log file '{Path}': {e.Message}");
        }
    }
}
