namespace Harborlin.Analytics;

/// <summary>
/// The event backend's records in memory, oldest first. A record logged as an event is kept in its binary form (the
/// bytes the queue file holds) in one reused buffer, so logging an event makes no object of its own; a record given
/// as a <see cref="Stat"/> (read from the file, a warning, one handed in whole) is kept as that object. Either reads
/// back as a <see cref="Stat"/> with the same fields, payload values of the same types and keys in the same order.
/// The buffer's room is taken back as records leave and grows (doubling) only when the records kept need it.
/// Main thread only.
/// </summary>
internal sealed class StatQueue
{
    public const int InitialBufferBytes = 32 * 1024;
    public const int InitialRecords = 256;

    private readonly Queue<Entry> entries = new(InitialRecords);
    private byte[] buffer = new byte[InitialBufferBytes];

    // Positions in the buffer are counted from the first byte ever written: the buffer holds [start, end).
    private long start;
    private long end;

    private readonly struct Entry(Stat? whole, long offset, int length, bool emptyPayload)
    {
        public readonly Stat? Whole = whole;
        public readonly long Offset = offset;
        public readonly int Length = length;

        // A record without payload entries reads back with an empty payload (not none).
        public readonly bool EmptyPayload = emptyPayload;
    }

    public int Count => entries.Count;

    /// <summary>The buffer's size, for tests of its reuse.</summary>
    public int BufferBytes => buffer.Length;

    /// <summary>True when the oldest record is a warning.</summary>
    public bool FirstIsWarning => entries.TryPeek(out var first) && first.Whole is { WarningEvent: true };

    public void Add(Stat stat) => entries.Enqueue(new Entry(stat ?? throw new ArgumentNullException(nameof(stat)), 0, 0, false));

    /// <summary>Keeps a copy of <paramref name="record"/>, a record's binary form.</summary>
    public void Add(ReadOnlySpan<byte> record, bool emptyPayload)
    {
        MakeRoom(record.Length);
        record.CopyTo(buffer.AsSpan((int)(end - start)));
        entries.Enqueue(new Entry(null, end, record.Length, emptyPayload));
        end += record.Length;
    }

    /// <summary>The <paramref name="n"/> oldest records as objects (all of them when there are fewer).</summary>
    public List<Stat> Take(int n)
    {
        var list = new List<Stat>(Math.Min(n, entries.Count));
        foreach (var entry in entries)
        {
            if (list.Count == n) break;
            list.Add(Read(entry));
        }
        return list;
    }

    /// <summary>Removes the <paramref name="n"/> oldest records; returns how many of them were not warnings.</summary>
    public int Dequeue(int n)
    {
        var kept = 0;
        for (var i = 0; i < n && entries.TryDequeue(out var entry); i++)
            if (entry.Whole is not { WarningEvent: true }) kept++;
        if (entries.Count == 0) start = end;
        return kept;
    }

    public void Clear()
    {
        entries.Clear();
        start = end;
    }

    private Stat Read(in Entry entry)
    {
        if (entry.Whole is { } whole) return whole;
        using var reader = new BinaryReader(new MemoryStream(buffer, (int)(entry.Offset - start), entry.Length, writable: false));
        var stat = Stat.Deserialize(reader);
        if (stat.Payload is null && entry.EmptyPayload) stat.Payload = new Dictionary<string, object?>(StringComparer.Ordinal);
        return stat;
    }

    private void MakeRoom(int length)
    {
        if (end - start + length <= buffer.Length) return;
        // Bytes before the oldest record kept in the buffer are free: the kept ones move to the front.
        var live = end;
        foreach (var entry in entries)
        {
            if (entry.Whole is not null) continue;
            live = entry.Offset;
            break;
        }
        var used = (int)(end - live);
        var target = used + length > buffer.Length ? new byte[Math.Max(buffer.Length * 2, used + length)] : buffer;
        Buffer.BlockCopy(buffer, (int)(live - start), target, 0, used);
        buffer = target;
        start = live;
    }
}
