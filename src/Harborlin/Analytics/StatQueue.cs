namespace Harborlin.Analytics;

/// <summary>
/// The event backend's records, oldest first. A record logged as an event is kept in its binary form (the bytes the
/// queue file holds) in one reused buffer, so logging an event makes no object of its own; a record given as a
/// <see cref="Stat"/> (read from the file, a warning, one handed in whole) is kept as that object. Either reads back
/// as a <see cref="Stat"/> with the same fields, payload values of the same types and keys in the same order.
/// <para>
/// What memory keeps is bounded while the queue file holds the records: once the kept binary records reach
/// <see cref="MaxKeptBytes"/> (or the kept objects <see cref="MaxKeptObjects"/>), the records after them are kept in
/// the file only (<see cref="FileOnly"/>), always the newest records of the file, and are read back in order as the
/// ones before them leave (<see cref="Refill"/>). A warning recorded meanwhile (never in the file) waits in its place
/// behind them. Without a file every record stays in memory. The buffer's room is taken back as records leave; it
/// grows only when a batch needs more than its room.
/// </para>
/// Main thread only.
/// </summary>
internal sealed class StatQueue
{
    public const int InitialBufferBytes = 32 * 1024;
    public const int InitialRecords = 256;

    /// <summary>The binary records' bytes memory keeps beside the file (the buffer's first size).</summary>
    public const int MaxKeptBytes = InitialBufferBytes;

    /// <summary>The records read from the file at a start that memory keeps as objects.</summary>
    public const int MaxKeptObjects = InitialRecords;

    private readonly Queue<Entry> entries = new(InitialRecords);
    private byte[] buffer = new byte[InitialBufferBytes];

    // Positions in the buffer are counted from the first byte ever written: the buffer holds [start, end).
    private long start;
    private long end;

    // Bytes of the binary records kept.
    private long keptBytes;

    // Records kept in the file only are numbered in the order they came: [firstFileOnly, nextFileOnly).
    private long firstFileOnly;
    private long nextFileOnly;

    // The numbers of those whose payload has no entries (it reads back empty, not as none; the file cannot say).
    private readonly Queue<long> emptyPayloadFileOnly = new();

    // Warnings recorded while records were in the file only: each comes just before the record of its number.
    private readonly Queue<(long Before, Stat Warning)> waitingWarnings = new();

    private readonly struct Entry(Stat? whole, long offset, int length, bool emptyPayload)
    {
        public readonly Stat? Whole = whole;
        public readonly long Offset = offset;
        public readonly int Length = length;

        // A record without payload entries reads back with an empty payload (not none).
        public readonly bool EmptyPayload = emptyPayload;
    }

    /// <summary>Every record of the queue: in memory, in the file only and warnings waiting behind those.</summary>
    public int Count => entries.Count + FileOnly + waitingWarnings.Count;

    /// <summary>The records memory holds now.</summary>
    public int InMemory => entries.Count;

    /// <summary>The records kept in the file only (the file's newest ones).</summary>
    public int FileOnly => (int)(nextFileOnly - firstFileOnly);

    /// <summary>The buffer's size, for tests of its reuse.</summary>
    public int BufferBytes => buffer.Length;

    /// <summary>True when the oldest record is a warning.</summary>
    public bool FirstIsWarning => entries.TryPeek(out var first) && first.Whole is { WarningEvent: true };

    /// <summary>
    /// True when a new record of <paramref name="length"/> bytes, written to the file, should be kept there only: the
    /// kept ones have reached the bound, or records before it are already kept there only (the order holds).
    /// </summary>
    public bool KeepsInFileOnly(int length) => FileOnly > 0 || keptBytes + length > MaxKeptBytes;

    /// <summary>True when a record read from the file at a start should stay there only.</summary>
    public bool KeepsLoadedInFileOnly => FileOnly > 0 || entries.Count >= MaxKeptObjects;

    /// <summary>Counts one more record kept in the file only (it is already written there).</summary>
    public void AddFileOnly(bool emptyPayload)
    {
        if (emptyPayload) emptyPayloadFileOnly.Enqueue(nextFileOnly);
        nextFileOnly++;
    }

    /// <summary>Keeps <paramref name="stat"/> as it is: a warning waits behind records kept in the file only.</summary>
    public void Add(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        if (FileOnly > 0)
        {
            // A record of the file after the ones kept there only would break their order in the file.
            if (!stat.WarningEvent) throw new InvalidOperationException("A record of the file cannot be kept in memory behind records kept in the file only.");
            waitingWarnings.Enqueue((nextFileOnly, stat));
            return;
        }
        entries.Enqueue(new Entry(stat, 0, 0, false));
    }

    /// <summary>Keeps a copy of <paramref name="record"/>, a record's binary form.</summary>
    public void Add(ReadOnlySpan<byte> record, bool emptyPayload)
    {
        if (FileOnly > 0) throw new InvalidOperationException("A record cannot be kept in memory behind records kept in the file only.");
        Keep(record, emptyPayload);
    }

    private void Keep(ReadOnlySpan<byte> record, bool emptyPayload)
    {
        MakeRoom(record.Length);
        record.CopyTo(buffer.AsSpan((int)(end - start)));
        entries.Enqueue(new Entry(null, end, record.Length, emptyPayload));
        end += record.Length;
        keptBytes += record.Length;
    }

    /// <summary>
    /// Reads records kept in the file only back into memory, oldest first: until memory holds <paramref name="wanted"/>
    /// records and the next would pass the bound, or none is left there. They are the newest records of
    /// <paramref name="file"/>. A failure to read leaves those not read where they were.
    /// </summary>
    public void Refill(BinaryQueue file, int wanted)
    {
        if (FileOnly == 0) return;
        file.ReadFrom(file.ElementCount - FileOnly, (Queue: this, Wanted: wanted), static (state, record) => state.Queue.TakeBack(record, state.Wanted));
    }

    /// <summary>Reads every record kept in the file only back into memory (the file is about to be given up).</summary>
    public void TakeBackAll(BinaryQueue file) => Refill(file, int.MaxValue);

    // One record kept in the file only comes back, unless memory holds what it needs and it would pass the bound.
    private bool TakeBack(ReadOnlySpan<byte> record, int wanted)
    {
        LetWarningsIn();
        if (entries.Count >= wanted && keptBytes + record.Length > MaxKeptBytes) return false;
        var empty = emptyPayloadFileOnly.TryPeek(out var number) && number == firstFileOnly;
        if (empty) emptyPayloadFileOnly.Dequeue();
        Keep(record, empty);
        firstFileOnly++;
        LetWarningsIn();
        return FileOnly > 0;
    }

    // Warnings due before the first record still in the file only (all of them once none is) join memory.
    private void LetWarningsIn()
    {
        while (waitingWarnings.TryPeek(out var waiting) && (waiting.Before <= firstFileOnly || FileOnly == 0))
            entries.Enqueue(new Entry(waitingWarnings.Dequeue().Warning, 0, 0, false));
    }

    /// <summary>The <paramref name="n"/> oldest records memory holds, as objects (all of them when it holds fewer).</summary>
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

    /// <summary>Every record as an object, oldest first, those kept in the file only read from <paramref name="file"/>.</summary>
    public List<Stat> ReadAll(BinaryQueue? file)
    {
        var list = Take(entries.Count);
        if (FileOnly == 0 || file is null) return list;
        var number = firstFileOnly;
        var warnings = waitingWarnings.ToArray();
        var w = 0;
        var empties = emptyPayloadFileOnly.ToArray();
        var e = 0;
        file.ReadFrom(file.ElementCount - FileOnly, list, (all, record) =>
        {
            while (w < warnings.Length && warnings[w].Before <= number) all.Add(warnings[w++].Warning);
            var empty = e < empties.Length && empties[e] == number;
            if (empty) e++;
            all.Add(ReadRecord(record.ToArray(), 0, record.Length, empty));
            number++;
            return true;
        });
        while (w < warnings.Length) list.Add(warnings[w++].Warning);
        return list;
    }

    /// <summary>Removes the <paramref name="n"/> oldest records memory holds; returns how many of them were not warnings.</summary>
    public int Dequeue(int n)
    {
        var kept = 0;
        for (var i = 0; i < n && entries.TryDequeue(out var entry); i++)
        {
            if (entry.Whole is null) keptBytes -= entry.Length;
            if (entry.Whole is not { WarningEvent: true }) kept++;
        }
        if (entries.Count == 0) start = end;
        return kept;
    }

    public void Clear()
    {
        entries.Clear();
        start = end;
        keptBytes = 0;
        firstFileOnly = nextFileOnly;
        emptyPayloadFileOnly.Clear();
        waitingWarnings.Clear();
    }

    /// <summary>Forgets the records kept in the file only (they could not be read back) and lets the warnings behind them in.</summary>
    public int DropFileOnly()
    {
        var lost = FileOnly;
        firstFileOnly = nextFileOnly;
        emptyPayloadFileOnly.Clear();
        LetWarningsIn();
        return lost;
    }

    private Stat Read(in Entry entry) =>
        entry.Whole ?? ReadRecord(buffer, (int)(entry.Offset - start), entry.Length, entry.EmptyPayload);

    private static Stat ReadRecord(byte[] bytes, int offset, int length, bool emptyPayload)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, offset, length, writable: false));
        var stat = Stat.Deserialize(reader);
        if (stat.Payload is null && emptyPayload) stat.Payload = new Dictionary<string, object?>(StringComparer.Ordinal);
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
