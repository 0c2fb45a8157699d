/*
 * Tests the ring-buffer queue file and the event record format directly, without the backend. The
 * file is a header of five little-endian 64-bit numbers (ring size, first record start, end of the
 * unwrapped run, end of the last record, record count), followed by the ring at offset 40, where
 * each record has a 4-byte length before it. CrashingFiles and CrashingStream let a simulated
 * process die at a chosen write, and the crash test repeats an operation with every such write in
 * turn. The damaged headers and WriteFile also serve the backend's tests.
 */
using System.Buffers.Binary;
using System.Text;
using Harborlin.Analytics;
using Xunit;

namespace Harborlin.Tests.Analytics;

/// <summary>A process that dies at a chosen write: the write does not happen, and nothing afterwards reaches the file.</summary>
internal sealed class CrashingFiles(int crashAtWrite) : BinaryQueueFiles
{
    /// <summary>
    /// Counts attempts, so the write that crashed is included. It stays at that number, because
    /// Step throws before counting once the process is dead.
    /// </summary>
    public int Writes { get; private set; }

    /// <summary>
    /// Once set it stays set. The crash test also reads it to learn that an operation finished with
    /// fewer writes than the chosen step.
    /// </summary>
    public bool Crashed { get; private set; }

    // Unbuffered, so every write the queue makes reaches the file at once, as the operating system would hold it.
    public override Stream Open(string path) => new CrashingStream(new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, 1), this);

    /// <summary>
    /// Called before the real write, so the write that crashes leaves the file untouched. With
    /// crashAtWrite = 3 two writes go through and the third throws; with 1 not even the first
    /// happens.
    /// </summary>
    internal void Step()
    {
        if (Crashed) throw new SimulatedCrash();
        if (++Writes < crashAtWrite) return;
        Crashed = true;
        throw new SimulatedCrash();
    }

    /// <summary>
    /// For calls that change nothing in the file: they do not count as a step, but they must fail
    /// after the crash like everything else a dead process would try.
    /// </summary>
    internal void Alive()
    {
        if (Crashed) throw new SimulatedCrash();
    }
}

/// <summary>
/// Derives from IOException, so the queue meets it as an ordinary I/O failure. A type of its own
/// lets the crash test catch this one and still fail on any other exception.
/// </summary>
internal sealed class SimulatedCrash : IOException
{
    public SimulatedCrash() : base("the process died here") { }
}

/// <summary>
/// Wraps the real file and asks its owner before passing a call on. Calls that change the file go
/// through Step, and those that read or move go through Alive.
/// </summary>
internal sealed class CrashingStream(FileStream inner, CrashingFiles owner) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => true;
    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set { owner.Alive(); inner.Position = value; }
    }

    public override void Flush()
    {
        owner.Alive();
        inner.Flush();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        owner.Alive();
        return inner.Read(buffer, offset, count);
    }

    public override int Read(Span<byte> buffer)
    {
        owner.Alive();
        return inner.Read(buffer);
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        owner.Alive();
        return inner.Seek(offset, origin);
    }

    /// <summary>
    /// A change of length counts as a write, so the process can also die between growing the file
    /// and writing the header that makes use of the new space.
    /// </summary>
    public override void SetLength(long value)
    {
        owner.Step();
        inner.SetLength(value);
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        owner.Step();
        inner.Write(buffer, offset, count);
    }

    /// <summary>
    /// Passes the span straight to the file. The array overload is not involved, so a write through
    /// either one counts as a single step.
    /// </summary>
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        owner.Step();
        inner.Write(buffer);
    }

    /// <summary>
    /// Works after a crash too, as the operating system closes the files of a dead process. The
    /// file must be closed here for the test to open it again.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}

public sealed class AnalyticsQueueFileTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so runs side by side do not meet in the same files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hrl-queue-" + Guid.NewGuid().ToString("N"));
    private int files;

    public AnalyticsQueueFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file that is still open can make the deletion fail on some platforms. That should not
        // turn a passed test into a failed one, so the folder is then left behind.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The file does not exist yet: opening a queue on the path creates it, and WriteFile puts
    /// prepared bytes there. The counter keeps several files of one test apart.
    /// </summary>
    private string NewPath() => Path.Combine(folder, "queue" + (++files));

    // A record is identified by its tag byte (every byte of it) and its length.
    private static byte[] Record(byte tag, int size) => Enumerable.Repeat(tag, size).ToArray();

    /// <summary>
    /// The reader passed to the callback covers exactly one record, so the length of its stream is
    /// the record's length. The check that all bytes are equal finds a record mixed from two
    /// others. An empty record has no tag and is listed as (0, 0).
    /// </summary>
    private static List<(byte Tag, int Size)> ReadAll(BinaryQueue queue)
    {
        var records = new List<(byte, int)>();
        queue.ForEach(reader =>
        {
            var bytes = reader.ReadBytes((int)reader.BaseStream.Length);
            Assert.All(bytes, b => Assert.Equal(bytes[0], b));
            records.Add((bytes.Length == 0 ? (byte)0 : bytes[0], bytes.Length));
        });
        return records;
    }

    /// <summary>
    /// Initialize creates the file if there is none and otherwise checks and reads the header.
    /// Tests that open a path again dispose of the earlier queue first.
    /// </summary>
    private static BinaryQueue Open(string path)
    {
        var queue = new BinaryQueue(true, path);
        queue.Initialize();
        return queue;
    }

    /// <summary>
    /// The same five values in the same order as in the file's header, as one tuple, so that a test
    /// can compare the whole state at once.
    /// </summary>
    private static (long, long, long, long, long) Header(BinaryQueue q) =>
        (q.BufferSize, q.FirstElementStart, q.LastUnringedElementEnd, q.LastElementEnd, q.ElementCount);

    private static void Add(BinaryQueue queue, byte tag, int size) => queue.Add(Record(tag, size));

    [Fact]
    public void A_new_file_is_the_header_and_a_zeroed_ring()
    {
        var path = NewPath();
        using var queue = Open(path);
        var bytes = File.ReadAllBytes(path);
        // 5 x 8 = 40 bytes of header and 102400 bytes of ring.
        Assert.Equal(102440, bytes.Length);
        Assert.Equal([102400L, 40, 40, 40, 0], Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i * 8))));
        Assert.All(bytes.Skip(40), b => Assert.Equal(0, b));
        // No temporary file may be left beside the finished one.
        Assert.False(File.Exists(path + ".tmp"));

        Add(queue, 1, 3);
        queue.Initialize(); // a second call does nothing
        bytes = File.ReadAllBytes(path);
        // The length 3 as four little-endian bytes, then the record itself. Offset 24 of the
        // header holds the end of the last record, 40 + 4 + 3 = 47, and offset 32 the count.
        Assert.Equal([3, 0, 0, 0, 1, 1, 1], bytes.Skip(40).Take(7));
        Assert.Equal(47, BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(1, BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(32)));

        // A buffer over a caller's array (which lends no buffer) and one with spare capacity: their length counts.
        queue.Add(new MemoryStream([2, 2]));
        // After the write the stream has a length of 3, a capacity of 64 and its position at the
        // end. Neither the capacity nor the position may influence what is stored.
        var spare = new MemoryStream(64);
        spare.Write([3, 3, 3]);
        queue.Add(spare);
        Assert.Equal([(1, 3), (2, 2), (3, 3)], ReadAll(queue));
    }

    /// <summary>
    /// An empty record takes up its 4 length bytes and nothing more: here from 47 to 51, between
    /// records of 7 and 6 bytes. Dequeue(2) has to count it as a record and step over it.
    /// </summary>
    [Fact]
    public void An_empty_record_is_stored_read_back_and_dequeued_like_any_other()
    {
        var path = NewPath();
        using (var queue = Open(path))
        {
            Add(queue, 1, 3);
            queue.Add(ReadOnlySpan<byte>.Empty);
            Add(queue, 2, 2);
            Assert.Equal([(1, 3), (0, 0), (2, 2)], ReadAll(queue));
        }
        using var reopened = Open(path);
        Assert.Equal([(1, 3), (0, 0), (2, 2)], ReadAll(reopened));
        reopened.Dequeue(2);
        Assert.Equal([(2, 2)], ReadAll(reopened));
    }

    [Fact]
    public void A_record_ending_at_the_end_of_the_ring_stays_there_and_reading_jumps_back()
    {
        using var queue = Open(NewPath());
        // The record ends at 40 + 4 + 20000 = 20044. Dequeuing it leaves the empty queue at that
        // offset instead of going back to 40, which gives the next record an odd place to start.
        Add(queue, 1, 20000);
        queue.Dequeue(1);
        Assert.Equal((102400L, 20044L, 20044L, 20044L, 0L), Header(queue));
        Add(queue, 2, 102440 - 20044 - 4); // ends exactly at the end of the ring
        Assert.Equal(102440, queue.LastElementEnd);
        Add(queue, 3, 100);                // the tail is 0: to offset 40
        // The new record ends at 40 + 4 + 100 = 144. The end of the unwrapped run stays at 102440
        // and tells a reader where to jump back to the start of the ring.
        Assert.Equal((102400L, 20044L, 102440L, 144L, 2L), Header(queue));
        Assert.True(queue.Ringed);
        Assert.Equal([(2, 82392), (3, 100)], ReadAll(queue));
        queue.Dequeue(2);
        // After both records are gone the start has followed the reader across the wrap to 144,
        // and the next record of 4 + 10 bytes ends at 158.
        Assert.Equal((144L, 144L, 0L), (queue.FirstElementStart, queue.LastElementEnd, queue.ElementCount));
        Add(queue, 4, 10); // continues from where the queue emptied
        Assert.Equal((144L, 158L), (queue.FirstElementStart, queue.LastElementEnd));
    }

    [Fact]
    public void A_record_that_misses_the_tail_goes_to_the_start_and_an_exact_fit_doubles_the_ring()
    {
        var path = NewPath();
        using var queue = Open(path);
        // Ten records of 10004 bytes end at 40 + 100040 = 100080. Dequeuing three moves the start
        // to 30052 and frees room at the beginning of the ring.
        for (byte i = 1; i <= 10; i++) Add(queue, i, 10000);
        queue.Dequeue(3);
        Add(queue, 11, 10000); // 2360 bytes of tail are too few: written at 40, the tail left unused
        Assert.Equal((102400L, 30052L, 100080L, 10044L, 8L), Header(queue));
        Add(queue, 12, 10000);
        // The two runs hold 70028 and 20008 bytes, and the unused tail of 2360 counts as used as
        // well: 92396 in all, which leaves exactly 10004 free.
        Assert.Equal(102400 - 10004, queue.UsedBytes);

        // Filling the gap to the last byte would put the end of the last record on the start of
        // the first, where both also stand in an empty queue. Growth avoids this.
        Add(queue, 13, 10000); // uses exactly the free space: the ring doubles first
        // Growing also undoes the wrap: records 11 and 12 now follow record 10 at 100080, and with
        // record 13 the run ends at 100080 + 3 x 10004 = 130092.
        Assert.Equal((204800L, 30052L, 130092L, 130092L, 10L), Header(queue));
        Assert.False(queue.Ringed);
        Assert.Equal(204840, new FileInfo(path).Length);
        Assert.Equal(Enumerable.Range(4, 10).Select(i => ((byte)i, 10000)), ReadAll(queue));
    }

    /// <summary>
    /// 250004 bytes fit neither the ring of 102400 nor one of 204800, so it must double twice, to
    /// 409600. Reopening shows that the new size has reached the header and the file.
    /// </summary>
    [Fact]
    public void A_record_larger_than_one_doubling_grows_the_ring_until_it_fits()
    {
        var path = NewPath();
        using (var queue = Open(path))
        {
            Add(queue, 7, 250000);
            Assert.Equal(409600, queue.BufferSize);
        }
        using var reopened = Open(path);
        Assert.Equal(409640, new FileInfo(path).Length);
        Assert.Equal([(7, 250000)], ReadAll(reopened));
    }

    /// <summary>
    /// Both bad counts must be refused before anything is changed. Assert.Throws compares the exact
    /// type, so a negative count has to give a plain ArgumentException and not the range exception.
    /// </summary>
    [Fact]
    public void Dequeue_refuses_bad_counts_and_changes_nothing()
    {
        using var queue = Open(NewPath());
        Add(queue, 1, 5);
        Add(queue, 2, 5);
        var before = Header(queue);
        var tooMany = Assert.Throws<ArgumentOutOfRangeException>(() => queue.Dequeue(3));
        Assert.Equal("count", tooMany.ParamName);
        Assert.StartsWith("You tried to dequeue more items than are in the binary queue.", tooMany.Message, StringComparison.Ordinal);
        var negative = Assert.Throws<ArgumentException>(() => queue.Dequeue(-1));
        Assert.Equal("You tried to dequeue negative number of events. This is not allowed.", negative.Message);
        // Zero is allowed and changes nothing. It does replace the debug data of the last dequeue,
        // as the next lines show.
        queue.Dequeue(0);
        Assert.Equal(before, Header(queue));
        Assert.EndsWith(" dequeueCount: 0", queue.DequeueDebugData, StringComparison.Ordinal);
        // 58 is 40 and two records of 4 + 5 bytes. The file position depends on the last access,
        // so the text is compared up to it and after it.
        Assert.StartsWith("bufferSize: 102400 firstElementStart: 40 lastUnringedElementEnd: 58 lastElementEnd: 58 elementCount: 2 file.Position: ",
            queue.GetDebugData(), StringComparison.Ordinal);
        Assert.EndsWith(" fileSize: 102440", queue.GetDebugData(), StringComparison.Ordinal);
        Assert.Equal([(1, 5), (2, 5)], ReadAll(queue));
    }

    /// <summary>
    /// Setup brings a new queue to its starting state and Operation is the step under test. Both
    /// run again for every crash point, so they must do the same thing each time.
    /// </summary>
    public sealed record CrashScenario(string Name, Action<BinaryQueue> Setup, Action<BinaryQueue> Operation)
    {
        /// <summary>
        /// Shows the name in the test results instead of the two delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Adds one record per tag, with both ends included. The counter is a byte, so the upper tag
    /// must be below 255 or the loop would not end.
    /// </summary>
    private static void Fill(BinaryQueue q, byte from, byte to, int size = 10000)
    {
        for (var i = from; i <= to; i++) Add(q, i, size);
    }

    // The wrapped queue of the exact-fit test: records 4 to 10 from 30052, then 11 and 12 from 40.
    private static void Wrapped(BinaryQueue q)
    {
        Fill(q, 1, 10);
        q.Dequeue(3);
        Fill(q, 11, 12);
    }

    /// <summary>
    /// Every way in which the header can move: plain, wrapping, already wrapped, growing and
    /// dequeuing. In the plain expand case the ring ends at 100080, so 3004 bytes do not fit the
    /// tail, and the start is still taken by the first record. The wrapped queue holds nine
    /// records, so Dequeue(8) leaves just the one at the end of the wrapped run.
    /// </summary>
    public static TheoryData<CrashScenario> CrashScenarios() =>
    [
        new("add", q => Fill(q, 1, 3, 100), q => Add(q, 4, 100)),
        new("add wrapping to the start", q => { Fill(q, 1, 10); q.Dequeue(3); }, q => Add(q, 11, 10000)),
        new("add while wrapped", q => { Fill(q, 1, 10); q.Dequeue(3); Add(q, 11, 10000); }, q => Add(q, 12, 10000)),
        new("expand", q => Fill(q, 1, 10), q => Add(q, 11, 3000)),
        new("expand a wrapped queue", Wrapped, q => Add(q, 13, 10000)),
        new("expand twice", q => Fill(q, 1, 2, 1000), q => Add(q, 3, 250000)),
        new("dequeue", q => Fill(q, 1, 3, 100), q => q.Dequeue(2)),
        new("dequeue across the wrap", Wrapped, q => q.Dequeue(8)),
        new("dequeue everything", Wrapped, q => q.Dequeue(9)),
    ];

    /// <summary>
    /// For every write step of the operation the process dies there; the file then reads back as the queue before or
    /// after the operation, in order, nothing lost, and it takes further records.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrashScenarios))]
    public void A_crash_at_any_write_leaves_the_committed_records(CrashScenario scenario)
    {
        List<(byte, int)> before, after;
        var reference = NewPath();
        // A run without crashes supplies the two permitted results, the records before the
        // operation and those after it.
        using (var q = Open(reference))
        {
            scenario.Setup(q);
            before = ReadAll(q);
            scenario.Operation(q);
            after = ReadAll(q);
        }
        // If the operation changed nothing, the comparison below could not tell the two states
        // apart.
        Assert.NotEqual(before, after);

        var sawBefore = false;
        // Each round starts from a new file and lets the process die one write later than the
        // round before. The loop ends with the first round in which the operation needs fewer
        // writes than that.
        for (var step = 1; ; step++)
        {
            Assert.True(step < 100, "the operation never finished");
            var path = NewPath();
            using (var q = Open(path)) scenario.Setup(q);

            var crashing = new CrashingFiles(step);
            var victim = new BinaryQueue(true, path, crashing);
            // Stands outside the try block, so a crash here would fail the test: opening an intact
            // file must not write anything.
            victim.Initialize();
            try { scenario.Operation(victim); }
            catch (SimulatedCrash) { }
            victim.Dispose();

            using var reopened = Open(path);
            var survived = ReadAll(reopened);
            // A mixture of the two states, a lost record or a different order matches neither list
            // and fails, with the crash point in the message.
            Assert.True(survived.SequenceEqual(before) || survived.SequenceEqual(after),
                $"{scenario.Name}, crash at write {step}: read {string.Join(",", survived.Select(r => r.Item1))}");
            sawBefore |= survived.SequenceEqual(before);
            // The surviving file must also be fit for use. Tag 200 occurs in none of the
            // scenarios, so the new record cannot be taken for an old one.
            Add(reopened, 200, 50);
            Assert.Equal([.. survived, (200, 50)], ReadAll(reopened));

            if (!crashing.Crashed)
            {
                // Without a crash the old state is no longer acceptable: the operation has
                // returned, so its result must be in the file.
                Assert.Equal(after, survived);
                break;
            }
        }
        // Makes sure that at least one crash came before the change took effect. Otherwise the
        // rounds would say nothing about keeping the old state.
        Assert.True(sawBefore);
    }

    /// <summary>
    /// A file longer than its header says, by less than two rings, is taken as an unfinished
    /// expansion and not as damage. The header still describes the old ring, so the surplus goes
    /// and the records stay.
    /// </summary>
    [Fact]
    public void An_expansion_cut_short_is_trimmed_back_when_the_file_is_opened()
    {
        var path = NewPath();
        using (var q = Open(path)) Fill(q, 1, 3, 100);
        using (var stream = new FileStream(path, FileMode.Open)) stream.SetLength(102440 + 65536); // zeros written, header not yet
        using var reopened = Open(path);
        Assert.Equal(102440, new FileInfo(path).Length);
        Assert.Equal([(1, 100), (2, 100), (3, 100)], ReadAll(reopened));
    }

    /// <summary>
    /// Each case gives a name, the five header values in file order and the length of the file.
    /// Several stand just past a limit: an end of 102441 where 102440 is still valid, or one byte
    /// more than two rings of surplus. The short ring of 1024 comes with a file of matching length,
    /// so that its size alone is wrong.
    /// </summary>
    public static TheoryData<string, long[], long> DamagedHeaders() => new()
    {
        { "ring size 0", [0, 40, 40, 40, 0], 102440 },
        { "ring below the minimum", [1024, 40, 40, 40, 0], 1064 },
        { "negative ring size", [-1, 40, 40, 40, 0], 102440 },
        { "a ring far larger than the file", [1L << 40, 40, 40, 40, 0], 102440 },
        { "file shorter than the ring", [102400, 40, 40, 40, 0], 50000 },
        { "file longer than two rings", [102400, 40, 40, 40, 0], 102440 + 204800 + 1 },
        { "first record inside the header", [102400, 0, 40, 40, 0], 102440 },
        { "end past the ring", [102400, 40, 102441, 102441, 1], 102440 },
        { "negative offset", [102400, 40, -8, 40, 0], 102440 },
        { "negative count", [102400, 40, 40, 40, -1], 102440 },
        { "no records but a used span", [102400, 40, 140, 140, 0], 102440 },
        { "records without a used span", [102400, 40, 40, 40, 3], 102440 },
        { "wrapped run that ends before it starts", [102400, 5000, 1000, 500, 2], 102440 },
        { "file shorter than its header", [], 10 },
    };

    /// <summary>
    /// The queue refuses the file and leaves its length alone, so that the caller can decide what
    /// becomes of it. The backend's tests show that decision.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedHeaders))]
    public void A_damaged_header_is_refused_without_touching_the_file(string what, long[] header, long length)
    {
        var path = NewPath();
        WriteFile(path, header, length);
        var queue = new BinaryQueue(true, path);
        var e = Assert.Throws<InvalidDataException>(queue.Initialize);
        Assert.Contains("is damaged", e.Message, StringComparison.Ordinal);
        Assert.Equal(length, new FileInfo(path).Length);
        Assert.False(queue.Initialized, what);
    }

    /// <summary>
    /// SetLength fills the file with zeros, so anything not written here reads as 0. The header is
    /// cut to the file's length, because writing more would make a file that is meant to be short
    /// longer. The callback starts behind the header and may write records.
    /// </summary>
    internal static void WriteFile(string path, long[] header, long length, Action<FileStream>? more = null)
    {
        using var stream = new FileStream(path, FileMode.Create);
        stream.SetLength(length);
        var bytes = new byte[header.Length * 8];
        for (var i = 0; i < header.Length; i++) BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(i * 8), header[i]);
        stream.Write(bytes, 0, (int)Math.Min(bytes.Length, length));
        more?.Invoke(stream);
    }

    /// <summary>
    /// One length means that the header counts one record, two lengths that it counts three
    /// although two are stored. In the last case both lengths are right and the count alone is
    /// wrong.
    /// </summary>
    public static TheoryData<string, int[]> DamagedRecords() => new()
    {
        { "negative length", [-5] },
        { "length past the used span", [1000] },
        { "more records counted than stored", [4, 4] },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_length_fails_the_read_instead_of_running_off(string what, int[] lengths)
    {
        var path = NewPath();
        // Two records of 4 bytes are stored (16 bytes); the header counts as many records as lengths are given.
        WriteFile(path, [102400, 40, 56, 56, lengths.Length == 2 ? 3 : 1], 102440, stream =>
        {
            stream.Seek(40, SeekOrigin.Begin);
            var record = new byte[8];
            BinaryPrimitives.WriteInt32LittleEndian(record, lengths[0]);
            stream.Write(record);
            BinaryPrimitives.WriteInt32LittleEndian(record, 4);
            stream.Write(record);
        });
        using var queue = Open(path);
        Assert.Throws<InvalidDataException>(() => ReadAll(queue));
        // In the remaining case the first record is sound and could be dequeued. A bad first
        // length must stop Dequeue as well, before it moves the start or lowers the count.
        if (lengths[0] is < 0 or > 16)
        {
            Assert.Throws<InvalidDataException>(() => queue.Dequeue(1));
            Assert.Equal((40L, 1L), (queue.FirstElementStart, queue.ElementCount));
        }
        Assert.NotNull(what);
    }

    /// <summary>
    /// Pins the layout, since files written by one version of the app are read by the next. Numbers
    /// are little-endian, texts have their length in front, and a payload value has a type tag,
    /// here 1 for an int. A nullable text is a single 0 if it is null, otherwise a 1 and the text,
    /// as for the screen name.
    /// </summary>
    [Fact]
    public void The_record_format_is_fixed_byte_by_byte()
    {
        var stat = new Stat
        {
            Name = "A", AppVersion = "1", CreatedAt = "T", Payload = new() { ["k"] = 5 }, Offline = true, SessionNumber = 2,
            ScreenName = "S", Id = 7,
        };
        Assert.Equal(
            new byte[] { 6, 0, 1, (byte)'A', 1, (byte)'1', 1, 0, 0, 0, 1, (byte)'k', 1, 5, 0, 0, 0, 1, (byte)'T', 1, 2, 0, 0, 0, 0, 1, 1, (byte)'S', 0, 0, 0, 7, 0, 0, 0 },
            stat.Serialize().ToArray());

        // The name is a required text without a null marker, so a record without one is refused
        // when written and not found out when read.
        var noName = new Stat { AppVersion = "1", CreatedAt = "T" };
        Assert.Throws<ArgumentNullException>(() => noName.Serialize());
    }

    /// <summary>
    /// Stands for a type without a tag of its own in the record format.
    /// </summary>
    private enum Colour { Teal }

    [Fact]
    public void Payload_values_keep_their_type_and_other_types_become_text()
    {
        var payload = new Dictionary<string, object?>
        {
            ["int"] = 42, ["float"] = 1.5f, ["double"] = 2.25, ["decimal"] = -12.3400m, ["string"] = "naïve", ["long"] = 1L << 40,
            ["byte"] = (byte)200, ["bool"] = true, ["null"] = null, ["enum"] = Colour.Teal, ["short"] = (short)7,
        };
        var stat = new Stat { Name = "N", AppVersion = "1.0", CreatedAt = "2024-01-01T00:00:00.0000000Z", Payload = payload };
        var read = Stat.Deserialize(new BinaryReader(new MemoryStream(stat.Serialize().ToArray())));
        // The first nine entries keep their type, null included, while the enum and the short come
        // back as text. The comparison relies on the payload keeping the order in which its
        // entries were written.
        Assert.Equal(
            [typeof(int), typeof(float), typeof(double), typeof(decimal), typeof(string), typeof(long), typeof(byte), typeof(bool), null, typeof(string), typeof(string)],
            read.Payload!.Values.Select(v => v?.GetType()));
        Assert.Equal(payload.Take(9), read.Payload.Take(9));
        // -12.34 and -12.3400 are equal as decimals, so the comparison above would miss lost
        // zeros. The text shows that the scale is kept too.
        Assert.Equal("-12.3400", ((decimal)read.Payload["decimal"]!).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(("Teal", "7"), ((string)read.Payload["enum"]!, (string)read.Payload["short"]!));
    }

    /// <summary>
    /// Builds records by hand for versions that Serialize does not write. The writer is disposed of
    /// before the bytes are taken, so nothing is left in it.
    /// </summary>
    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    [Fact]
    public void Older_and_newer_record_versions_read_with_their_fields()
    {
        // Version 1 ends after the creation time. Offline, the session number and the id are not
        // stored, so they must come back as false, 0 and 0.
        var v1 = Bytes(w => { w.Write((byte)1); w.Write((byte)0); w.Write("Old"); w.Write("0.9"); w.Write(1); w.Write("k"); w.Write("v"); w.Write("T1"); });
        var old = Stat.Deserialize(new BinaryReader(new MemoryStream(v1)));
        Assert.Equal(("Old", "0.9", "T1", false, 0, 0), (old.Name, old.AppVersion, old.CreatedAt, old.Offline, old.SessionNumber, old.Id));
        Assert.Null(old.ScreenName);
        Assert.Equal("v", old.Payload!["k"]);

        var v5 = Bytes(w =>
        {
            // In version 5 a payload value is a bare text, while version 6 puts a type tag before
            // it. Reading the text as a tagged value would misplace every field after it.
            w.Write((byte)5); w.Write((byte)0); w.Write("Five"); w.Write("1.0"); w.Write(1); w.Write("k"); w.Write("plain");
            w.Write("T5"); w.Write(true); w.Write(3);
            w.WriteNullableString("Classic"); w.WriteNullableString(null); w.WriteNullableString(null); w.WriteNullableString(null); w.WriteNullableString(null);
            w.Write(11);
        });
        var five = Stat.Deserialize(new BinaryReader(new MemoryStream(v5)));
        Assert.Equal(("plain", true, 3, "Classic", 11), ((string)five.Payload!["k"]!, five.Offline, five.SessionNumber, five.GameType, five.Id));

        var empty = new Stat { Name = "E", AppVersion = "1", CreatedAt = "T", Payload = new() };
        // An empty payload is stored as a count of 0, just like none at all, so it reads back as
        // null.
        Assert.Null(Stat.Deserialize(new BinaryReader(new MemoryStream(empty.Serialize().ToArray()))).Payload);

        // A newer version reads as version 6; its extra fields stay unread inside the record.
        var future = new Stat { Name = "F", AppVersion = "2", CreatedAt = "T", Id = 9 }.Serialize().ToArray();
        // The first byte is the version. The three bytes added below stand for fields this reader
        // does not know, and the second record shows that they do not shift the reading of what
        // follows.
        future[0] = 9;
        using var queue = Open(NewPath());
        queue.Add([.. future, 1, 2, 3]);
        queue.Add(new Stat { Name = "G", AppVersion = "2", CreatedAt = "T", Id = 10 }.Serialize());
        var stats = new List<Stat>();
        queue.ForEach(r => stats.Add(Stat.Deserialize(r)));
        Assert.Equal([("F", 9), ("G", 10)], stats.Select(s => (s.Name!, s.Id)));

        // The record is a single byte, so trying to read any field after version 0 would throw at
        // the end of the stream.
        Assert.Equal(new Stat().Id, Stat.Deserialize(new BinaryReader(new MemoryStream([0]))).Id);
        // Any nullable marker but 1 is null; an unknown tag reads a text.
        Assert.Null(new BinaryReader(new MemoryStream([7])).ReadNullableString());
        Assert.Equal("x", new BinaryReader(new MemoryStream([99, 1, (byte)'x'])).ReadObject());
    }
}
