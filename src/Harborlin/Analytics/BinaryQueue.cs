using System.Buffers.Binary;
using System.Globalization;

namespace Harborlin;

/// <summary>
/// A persistent first-in first-out queue of byte records in one file: a 40-byte header (ring size, offset of the
/// oldest record, end of the unwrapped run, end of the newest record, record count; little-endian int64) and a ring
/// area that starts at 102400 bytes and doubles when full. A record is an int32 length and its bytes, never split
/// across the end of the ring.
/// <para>
/// Every change writes the record bytes first and the header last, in one 40-byte write, so a process that dies at
/// any point leaves either the old or the new queue on disk: a record counts once the header naming it is written.
/// Opening checks the header (ring size, file length, offsets, count) and reading checks every record length, so a
/// damaged file fails with <see cref="InvalidDataException"/> instead of steering reads or writes anywhere.
/// </para>
/// Main thread only; every file error reaches the caller.
/// </summary>
public sealed class BinaryQueue : IDisposable
{
    public const int HeaderSize = 40;
    public const long InitialBufferSize = 102400;
    public const string TempSuffix = ".tmp";

    private const int ZeroChunk = 64 * 1024;
    private static readonly byte[] Zeros = new byte[ZeroChunk];

    private readonly bool forceFlush;
    private readonly string filePath;
    private readonly BinaryQueueFiles files;
    private readonly byte[] headerBuffer = new byte[HeaderSize];
    private readonly byte[] lengthBuffer = new byte[4];
    private byte[] readBuffer = Array.Empty<byte>();
    private Stream? file;
    private long bufferSize = InitialBufferSize;
    private long firstElementStart = HeaderSize;
    private long lastUnringedElementEnd = HeaderSize;
    private long lastElementEnd = HeaderSize;
    private long elementCount;
    private bool initialized;

    /// <summary>A queue on <paramref name="path"/>; nothing touches the disk before <see cref="Initialize"/>.</summary>
    public BinaryQueue(bool forceFlush, string path)
        : this(forceFlush, path, BinaryQueueFiles.Current)
    {
    }

    internal BinaryQueue(bool forceFlush, string path, BinaryQueueFiles files)
    {
        this.forceFlush = forceFlush;
        filePath = path ?? throw new ArgumentNullException(nameof(path));
        this.files = files;
    }

    public string FilePath => filePath;

    public bool ForceFlush => forceFlush;

    public bool Initialized => initialized;

    public long BufferSize => bufferSize;

    public long FirstElementStart => firstElementStart;

    public long LastUnringedElementEnd => lastUnringedElementEnd;

    public long LastElementEnd => lastElementEnd;

    public long ElementCount => elementCount;

    /// <summary>The diagnostic text taken when the file was opened.</summary>
    public string InitialDebugData { get; private set; } = string.Empty;

    /// <summary>The diagnostic text taken at the last dequeue.</summary>
    public string DequeueDebugData { get; private set; } = string.Empty;

    /// <summary>True when the newest records have wrapped round to the start of the ring.</summary>
    public bool Ringed => lastElementEnd < firstElementStart;

    public long TotalFileSize => bufferSize + HeaderSize;

    public long UsedBytes => Ringed ? lastElementEnd + bufferSize - firstElementStart : lastElementEnd - firstElementStart;

    public bool Exists => File.Exists(filePath);

    private long RingEnd => bufferSize + HeaderSize;

    /// <summary>Creates the file when there is none, opens it and reads its header. A second call does nothing.</summary>
    public void Initialize()
    {
        if (initialized) return;
        if (!File.Exists(filePath)) CreateFile();
        var stream = files.Open(filePath);
        try
        {
            ReadHeader(stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        file = stream;
        InitialDebugData = GetDebugData();
        initialized = true;
    }

    /// <summary>Appends one record holding the buffer's bytes (its length, not its capacity).</summary>
    public void Add(MemoryStream buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // A stream made over a caller's array does not lend its buffer: its bytes are copied instead.
        if (buffer.TryGetBuffer(out var bytes)) Add(bytes.AsSpan(0, checked((int)buffer.Length)));
        else Add(buffer.ToArray());
    }

    /// <summary>Appends one record holding <paramref name="payload"/>.</summary>
    public void Add(ReadOnlySpan<byte> payload)
    {
        var stream = RequireFile();
        long need = payload.Length + 4L;
        long at;
        while (true)
        {
            var tail = RingEnd - lastElementEnd;
            var skip = !Ringed && tail < need ? tail : 0;
            // "Greater or equal": a record that would fill the ring exactly still makes it grow. A record too large
            // for one doubling makes it grow again rather than run past the end of the file.
            if (skip + need + UsedBytes >= bufferSize)
            {
                Expand(stream);
                continue;
            }
            at = lastElementEnd + skip == RingEnd ? HeaderSize : lastElementEnd;
            break;
        }
        if (at + need > RingEnd) throw new InvalidOperationException("A record would run past the end of the ring.");

        BinaryPrimitives.WriteInt32LittleEndian(lengthBuffer, payload.Length);
        stream.Seek(at, SeekOrigin.Begin);
        stream.Write(lengthBuffer);
        stream.Write(payload);

        var newLast = at + need;
        var newUnringed = newLast >= firstElementStart ? newLast : lastUnringedElementEnd;
        WriteHeader(stream, bufferSize, firstElementStart, newUnringed, newLast, elementCount + 1);
        lastElementEnd = newLast;
        lastUnringedElementEnd = newUnringed;
        elementCount++;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once per record, oldest first, with a reader over that record's bytes alone:
    /// it may read less than the record (later fields of a newer format) but never more.
    /// </summary>
    public void ForEach(Action<BinaryReader> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Each record gets its own copy, which the action may keep.
        ReadFrom(0, action, static (act, record) =>
        {
            using var reader = new BinaryReader(new MemoryStream(record.ToArray(), writable: false));
            act(reader);
            return true;
        });
    }

    /// <summary>
    /// Hands the records from the <paramref name="skip"/>-th oldest on to <paramref name="visit"/>, oldest first, until
    /// it answers false or the records end. The bytes lie in a buffer the queue reuses: they are valid during the call
    /// only. Records before them are passed over by their lengths, unread.
    /// </summary>
    internal void ReadFrom<TState>(long skip, TState state, RecordVisitor<TState> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        if (skip < 0 || skip > elementCount) throw new ArgumentOutOfRangeException(nameof(skip));
        var stream = RequireFile();
        var position = firstElementStart;
        for (long i = 0; i < elementCount; i++)
        {
            var ringed = Ringed;
            if (ringed && position == lastUnringedElementEnd) position = HeaderSize;
            var runEnd = ringed && position >= firstElementStart ? lastUnringedElementEnd : lastElementEnd;
            var length = ReadLength(stream, position, runEnd);
            if (i >= skip)
            {
                if (readBuffer.Length < length) readBuffer = new byte[Math.Max(length, Math.Max(512, readBuffer.Length * 2))];
                stream.ReadExactly(readBuffer, 0, length);
                if (!visit(state, readBuffer.AsSpan(0, length))) return;
            }
            position += length + 4L;
        }
    }

    /// <summary>Removes the <paramref name="count"/> oldest records; the header is rewritten even for 0.</summary>
    public void Dequeue(int count)
    {
        if (count > elementCount)
            throw new ArgumentOutOfRangeException(nameof(count), "You tried to dequeue more items than are in the binary queue.");
        if (count < 0) throw new ArgumentException("You tried to dequeue negative number of events. This is not allowed.");
        var stream = RequireFile();
        DequeueDebugData = GetDebugData() + " dequeueCount: " + count.ToString(CultureInfo.InvariantCulture);

        var first = firstElementStart;
        var unringed = lastUnringedElementEnd;
        for (var i = 0; i < count; i++)
        {
            var ringed = lastElementEnd < first;
            if (ringed && first == unringed)
            {
                first = HeaderSize;
                unringed = lastElementEnd;
                ringed = false;
            }
            var length = ReadLength(stream, first, ringed ? unringed : lastElementEnd);
            first += length + 4L;
        }
        WriteHeader(stream, bufferSize, first, unringed, lastElementEnd, elementCount - count);
        firstElementStart = first;
        lastUnringedElementEnd = unringed;
        elementCount -= count;
    }

    /// <summary>Removes the file; the open stream and the header in memory stay as they are.</summary>
    public void Delete()
    {
        if (File.Exists(filePath)) File.Delete(filePath);
    }

    public string GetDebugData()
    {
        string position;
        try { position = file is null ? "0" : file.Position.ToString(CultureInfo.InvariantCulture); }
        catch (Exception e) { position = e.GetType().Name + ":" + e.Message; }
        string size;
        try { size = File.Exists(filePath) ? new FileInfo(filePath).Length.ToString(CultureInfo.InvariantCulture) : "no file"; }
        catch (Exception e) { size = e.GetType().Name + ":" + e.Message; }
        return string.Format(CultureInfo.InvariantCulture,
            "bufferSize: {0} firstElementStart: {1} lastUnringedElementEnd: {2} lastElementEnd: {3} elementCount: {4} file.Position: {5} fileSize: {6}",
            bufferSize, firstElementStart, lastUnringedElementEnd, lastElementEnd, elementCount, position, size);
    }

    /// <summary>Closes the file (the queue is unusable afterwards).</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
        initialized = false;
    }

    private Stream RequireFile() => file ?? throw new InvalidOperationException("The binary queue is not initialized.");

    // Written under a temporary name and renamed when complete, so the final name never holds a partial file.
    private void CreateFile()
    {
        var temp = filePath + TempSuffix;
        using (var stream = files.Create(temp))
        {
            WriteHeader(stream, bufferSize, firstElementStart, lastUnringedElementEnd, lastElementEnd, elementCount);
            WriteZeros(stream, HeaderSize, bufferSize);
            stream.Flush();
            files.FlushToDisk(stream);
        }
        files.Move(temp, filePath);
    }

    private void ReadHeader(Stream stream)
    {
        var length = stream.Length;
        if (length < HeaderSize) throw Damaged("the file is shorter than its header (" + length.ToString(CultureInfo.InvariantCulture) + " bytes)");
        stream.Seek(0, SeekOrigin.Begin);
        stream.ReadExactly(headerBuffer);
        var size = BinaryPrimitives.ReadInt64LittleEndian(headerBuffer.AsSpan(0));
        var first = BinaryPrimitives.ReadInt64LittleEndian(headerBuffer.AsSpan(8));
        var unringed = BinaryPrimitives.ReadInt64LittleEndian(headerBuffer.AsSpan(16));
        var last = BinaryPrimitives.ReadInt64LittleEndian(headerBuffer.AsSpan(24));
        var count = BinaryPrimitives.ReadInt64LittleEndian(headerBuffer.AsSpan(32));

        if (size < InitialBufferSize || size > length - HeaderSize)
            throw Damaged("the ring size " + size.ToString(CultureInfo.InvariantCulture) + " does not fit a file of " + length.ToString(CultureInfo.InvariantCulture) + " bytes");
        var end = size + HeaderSize;
        if (!InRing(first, end) || !InRing(unringed, end) || !InRing(last, end))
            throw Damaged("an offset lies outside the ring");
        if (count < 0) throw Damaged("the record count is negative");
        if (last < first && unringed < first) throw Damaged("the wrapped run ends before it starts");
        if ((count == 0) != (first == last)) throw Damaged("the record count does not match the offsets");

        // A file longer than its header says, by no more than one more ring, is an expansion that stopped before its
        // header was written: the old ring is intact and the extra bytes were never in use.
        if (length != end)
        {
            if (length > HeaderSize + 2 * size) throw Damaged("the file is longer than its ring");
            stream.SetLength(end);
        }

        bufferSize = size;
        firstElementStart = first;
        lastUnringedElementEnd = unringed;
        lastElementEnd = last;
        elementCount = count;
    }

    private static bool InRing(long offset, long end) => offset >= HeaderSize && offset <= end;

    private InvalidDataException Damaged(string what) =>
        new("The analytics queue file \"" + Path.GetFileName(filePath) + "\" is damaged: " + what + ".");

    private int ReadLength(Stream stream, long position, long runEnd)
    {
        if (position + 4 > runEnd) throw Damaged("a record starts past the end of its run");
        stream.Seek(position, SeekOrigin.Begin);
        stream.ReadExactly(lengthBuffer);
        var length = BinaryPrimitives.ReadInt32LittleEndian(lengthBuffer);
        if (length < 0 || position + 4 + length > runEnd) throw Damaged("a record length runs past the end of its run");
        return length;
    }

    // Doubling: zeros after the ring, then (when wrapped) the wrapped run copied behind the unwrapped one, then the
    // header. Until the header is written the old ring is untouched: the copy lands in the unused tail and the new area.
    private void Expand(Stream stream)
    {
        WriteZeros(stream, RingEnd, bufferSize);
        var unringed = lastUnringedElementEnd;
        var last = lastElementEnd;
        if (Ringed)
        {
            var target = lastUnringedElementEnd;
            var chunk = new byte[ZeroChunk];
            for (long from = HeaderSize; from < lastElementEnd;)
            {
                var n = (int)Math.Min(chunk.Length, lastElementEnd - from);
                stream.Seek(from, SeekOrigin.Begin);
                stream.ReadExactly(chunk, 0, n);
                stream.Seek(target, SeekOrigin.Begin);
                stream.Write(chunk, 0, n);
                from += n;
                target += n;
            }
            unringed = last = target;
        }
        var size = bufferSize * 2;
        WriteHeader(stream, size, firstElementStart, unringed, last, elementCount);
        bufferSize = size;
        lastUnringedElementEnd = unringed;
        lastElementEnd = last;
    }

    private static void WriteZeros(Stream stream, long at, long count)
    {
        stream.Seek(at, SeekOrigin.Begin);
        while (count > 0)
        {
            var n = (int)Math.Min(Zeros.Length, count);
            stream.Write(Zeros, 0, n);
            count -= n;
        }
    }

    private void WriteHeader(Stream stream, long size, long first, long unringed, long last, long count)
    {
        var header = headerBuffer.AsSpan();
        BinaryPrimitives.WriteInt64LittleEndian(header, size);
        BinaryPrimitives.WriteInt64LittleEndian(header[8..], first);
        BinaryPrimitives.WriteInt64LittleEndian(header[16..], unringed);
        BinaryPrimitives.WriteInt64LittleEndian(header[24..], last);
        BinaryPrimitives.WriteInt64LittleEndian(header[32..], count);
        stream.Seek(0, SeekOrigin.Begin);
        stream.Write(header);
        if (forceFlush) stream.Flush();
    }
}
