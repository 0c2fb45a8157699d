using System.Globalization;
using Newtonsoft.Json;

namespace Platform.Storage;

/// <summary>
/// The preference store on disk: one JSON file (owner-only) holding int, float and string values by key. Changes live
/// in memory until <see cref="Save"/>, which writes the whole file through a temporary file renamed over the old one,
/// so a crash leaves either the old or the new file. The engine calls <see cref="SaveIfDue"/> every frame, which saves
/// within <see cref="AutoSaveDelay"/> of an unsaved change, and <see cref="Flush"/> (a last save that waits for the
/// disk) at quit; <see cref="Dispose"/> flushes too.
/// <para>
/// With <see cref="WritesInBackground"/> (the game's own process) a save only takes a snapshot on the caller's
/// thread: the store's writer thread puts it on disk with the same temporary-file, flush and rename steps, so the
/// main thread never waits for the disk (a large download being flushed, say). Saves asked for while one is being
/// written are coalesced into one write of the newest snapshot; a kill at any moment leaves the last complete file.
/// </para>
/// <para>
/// A missing file is an empty store. A file that is damaged keeps every value that still reads: a value of the wrong
/// type, an unknown section or a section that is not an object is dropped (logged once, by key), and a file cut short
/// keeps what came before the cut. The original file is then moved aside (kept for inspection) and the values that
/// read are written back at the next save.
/// </para>
/// </summary>
/// <remarks>
/// File layout: <c>{"ints":{"key":1},"floats":{"key":"0.1"},"strings":{"key":"text"}}</c>. Floats are stored as
/// invariant round-trip text so every value (including NaN and the infinities) reads back bit for bit.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.json";
    public const string TempSuffix = ".tmp";

    private readonly object gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool saveDisabled;
    private TimeSpan? dueAt;
    // Keys whose changes alone wait longer for an auto-save (values that follow the clock), and whether one changed.
    private readonly HashSet<string> deferredKeys = new(StringComparer.Ordinal);
    private bool deferredDirty;
    private TimeSpan? deferredDueAt;

    // The writer thread's side: the newest snapshot waiting to be written, whether a write runs, the last failure.
    private readonly object writeGate = new();
    private byte[]? pendingSnapshot;
    private int pendingLength;
    // A snapshot buffer no write holds any more, for the next save to fill (saves then make no new buffer).
    private byte[]? spareBuffer;
    private bool writing;
    private Thread? writer;
    private bool writerStopped;
    private static readonly TimeSpan WriterIdleTime = TimeSpan.FromSeconds(60);
    private Exception? writeFailure;
    // Snapshots are numbered as they are handed over; waiters for a number complete once it (or a newer one) is written.
    private long handedSnapshot;
    private long pendingSnapshotNumber;
    private readonly List<(long Number, TaskCompletionSource<bool> Written)> diskWaiters = new();

    /// <summary>Opens the store kept in <paramref name="path"/>, loading what the file holds.</summary>
    public FilePreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store of a data folder: its file "prefs.json".</summary>
    public static FilePreferenceStore InFolder(string dataFolder) => new(System.IO.Path.Combine(dataFolder, DefaultFileName));

    public string Path { get; }

    /// <summary>How long an unsaved change may wait for <see cref="SaveIfDue"/> to write it.</summary>
    public TimeSpan AutoSaveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a change of only deferred keys (<see cref="DeferAutoSave"/>) may wait for <see cref="SaveIfDue"/>.</summary>
    public TimeSpan DeferredSaveDelay { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>True while some change is not yet on disk (also while the writer thread is still writing it).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
                if (dirty || deferredDirty) return true;
            lock (writeGate) return pendingSnapshot is not null || writing;
        }
    }

    /// <summary>
    /// Saves hand their snapshot to the store's writer thread instead of writing on the caller's thread; a failed write
    /// leaves the changes unsaved (the next save tries again) and is logged by the next call on the caller's side.
    /// </summary>
    public bool WritesInBackground { get; set; }

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to fail at that moment.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// Changes of <paramref name="key"/> alone make an auto-save due only after <see cref="DeferredSaveDelay"/>, not
    /// <see cref="AutoSaveDelay"/>: for a value that follows the clock (a last-seen time stored every second), which
    /// would otherwise rewrite the file every second. They are written with any earlier save: another change, an
    /// explicit save, the engine's save at pause, focus loss and quit.
    /// </summary>
    public void DeferAutoSave(string key)
    {
        lock (gate) deferredKeys.Add(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old is int i)
            {
                // The value kept already: not boxed again. A new value goes into the store's own box, which nothing
                // outside the store ever sees (reads unbox, saves write text), so a counter stored at every step costs nothing.
                if (i == value) return;
                System.Runtime.CompilerServices.Unsafe.Unbox<int>(old) = value;
                MarkChanged(key);
                return;
            }
        }
        Set(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        lock (gate)
            if (values.TryGetValue(key, out var old) && old is float f && f.Equals(value)) return;
        Set(key, value);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            return v is string s ? s : v is UtcTimeText t ? t.Text : defaultValue;
        }
    }

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    /// <summary>
    /// Keeps the time itself (changed in place when the key already holds one): its text, in the strings section, is
    /// made when it is read or saved. A time stored every second then costs nothing until the file is written.
    /// </summary>
    public void SetUtcTime(string key, DateTime utc)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old is UtcTimeText kept)
            {
                if (kept.Set(utc)) MarkChanged(key);
                return;
            }
            if (old is string text && text == UtcTimeText.Format(utc)) return;
            values[key] = new UtcTimeText(utc);
            MarkChanged(key);
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) MarkChanged(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            dirty = true;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value) && old.GetType() == value.GetType()) return;
            values[key] = value;
            MarkChanged(key);
        }
    }

    private void MarkChanged(string key)
    {
        if (deferredKeys.Contains(key)) deferredDirty = true;
        else dirty = true;
    }

    /// <summary>
    /// Writes unsaved changes now (in the background: hands them to the writer). A failure is logged and the changes
    /// stay pending for the next save.
    /// </summary>
    public void Save() => TrySave();

    /// <summary>
    /// Completes once every save asked for before the call is on disk (true) or its write failed (false), without
    /// blocking the caller: with <see cref="WritesInBackground"/> when the writer thread has written that snapshot,
    /// otherwise at once (saves are written by the caller). Callers about to tell a server what they saved (an event
    /// id, a consumed reward) await it first, so a kill after the server heard it cannot lose it.
    /// </summary>
    public Task<bool> WhenSavesWritten()
    {
        lock (writeGate)
        {
            if (pendingSnapshot is null && !writing) return Task.FromResult(writeFailure is null);
            var waiter = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            diskWaiters.Add((handedSnapshot, waiter));
            return waiter.Task;
        }
    }

    /// <summary>
    /// Waits for the writer thread's write, if any, then writes what is still unsaved on the calling thread: after it
    /// returns every change made before it is on disk (or its failure is logged). Quit and close call it.
    /// </summary>
    public void Flush()
    {
        lock (writeGate)
        {
            while (pendingSnapshot is not null || writing) Monitor.Wait(writeGate);
        }
        ReportWriteFailure();
        TrySave(waitForDisk: true);
    }

    /// <summary>
    /// Called every frame with the real time since start-up: the first call that sees an unsaved change sets its
    /// deadline <see cref="AutoSaveDelay"/> later, the first call at or after the deadline saves. Returns whether it saved.
    /// </summary>
    public bool SaveIfDue(TimeSpan realNow)
    {
        ReportWriteFailure();
        lock (gate)
        {
            if (!dirty)
            {
                dueAt = null;
                if (!deferredDirty)
                {
                    deferredDueAt = null;
                    return false;
                }
                deferredDueAt ??= realNow + DeferredSaveDelay;
                if (realNow < deferredDueAt) return false;
                deferredDueAt = realNow + DeferredSaveDelay;
            }
            else
            {
                if (dueAt is null)
                {
                    dueAt = realNow + AutoSaveDelay;
                    if (AutoSaveDelay > TimeSpan.Zero) return false;
                }
                if (realNow < dueAt) return false;
                // A failed save waits another delay before the next try instead of retrying every frame.
                dueAt = realNow + AutoSaveDelay;
            }
        }
        return TrySave();
    }

    /// <summary>The last save, at quit: waits for the disk; the writer thread ends.</summary>
    public void Dispose()
    {
        Flush();
        lock (writeGate)
        {
            writerStopped = true;
            Monitor.PulseAll(writeGate);
        }
    }

    private bool TrySave(bool waitForDisk = false)
    {
        byte[] bytes;
        int length;
        lock (gate)
        {
            if (!dirty && !deferredDirty) return false;
            if (saveDisabled)
            {
                Log.Error($"Preferences are not saved: the unreadable file '{Path}' could not be moved aside, and is kept as it is.");
                return false;
            }
            (bytes, length) = Serialize();
            dirty = false;
            deferredDirty = false;
            deferredDueAt = null;
        }

        if (WritesInBackground && !waitForDisk)
        {
            HandToWriter(bytes, length);
            return true;
        }
        lock (writeGate)
        {
            // A write of the calling thread never overtakes the writer's older snapshot.
            while (pendingSnapshot is not null || writing) Monitor.Wait(writeGate);
            writing = true;
        }
        try
        {
            var error = Write(bytes, length);
            if (error is not null) Log.Exception(error, $"Could not save preferences to '{Path}'");
            return error is null;
        }
        finally
        {
            lock (writeGate)
            {
                writing = false;
                Spare(bytes);
                Monitor.PulseAll(writeGate);
            }
        }
    }

    /// <summary>Writes one snapshot through the temporary file; a failure marks the store unsaved and is answered.</summary>
    private Exception? Write(byte[] bytes, int length)
    {
        try
        {
            DataFiles.WriteAllBytesAtomic(Path, bytes.AsSpan(0, length), DataFiles.OwnerOnly, TempSuffix, BeforeReplace);
            lock (gate)
            {
                if (!dirty) dueAt = null;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) dirty = true;
            return e;
        }
    }

    private void HandToWriter(byte[] bytes, int length)
    {
        lock (writeGate)
        {
            // A snapshot still waiting is older than this one: only the newest is written.
            if (pendingSnapshot is not null) Spare(pendingSnapshot);
            pendingSnapshot = bytes;
            pendingLength = length;
            pendingSnapshotNumber = ++handedSnapshot;
            if (writer is not null)
            {
                Monitor.PulseAll(writeGate);
                return;
            }
            writer = new Thread(WriterLoop) { IsBackground = true, Name = "preference writer" };
            writer.UnsafeStart();
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            byte[] bytes;
            int length;
            long number;
            lock (writeGate)
            {
                // Idle, the thread waits a while for the next snapshot (saves come every few seconds in play, and a new
                // thread for each would cost the saving thread), then ends; the next save starts another.
                if (pendingSnapshot is null && !writerStopped) Monitor.Wait(writeGate, WriterIdleTime);
                if (pendingSnapshot is null)
                {
                    writer = null;
                    Monitor.PulseAll(writeGate);
                    return;
                }
                bytes = pendingSnapshot;
                length = pendingLength;
                number = pendingSnapshotNumber;
                pendingSnapshot = null;
                writing = true;
            }
            Exception? error;
            try
            {
                error = Write(bytes, length);
            }
            catch (Exception e)
            {
                lock (gate) dirty = true;
                error = e;
            }
            List<TaskCompletionSource<bool>>? done = null;
            lock (writeGate)
            {
                writing = false;
                Spare(bytes);
                if (error is not null) writeFailure = error;
                for (var i = diskWaiters.Count - 1; i >= 0; i--)
                {
                    if (diskWaiters[i].Number > number) continue;
                    (done ??= new()).Add(diskWaiters[i].Written);
                    diskWaiters.RemoveAt(i);
                }
                Monitor.PulseAll(writeGate);
            }
            if (done is not null)
                foreach (var waiter in done) waiter.TrySetResult(error is null);
        }
    }

    /// <summary>Logs, on the caller's thread, a failure of the writer thread since the last call.</summary>
    private void ReportWriteFailure()
    {
        Exception? failure;
        lock (writeGate)
        {
            failure = writeFailure;
            writeFailure = null;
        }
        if (failure is not null) Log.Exception(failure, $"Could not save preferences to '{Path}'");
    }

    // Serialising reuses its text buffer and its list of entries (both used under the gate only), and the snapshot
    // buffer a finished write gives back: a steady save costs the saving thread nothing.
    private readonly System.Text.StringBuilder saveText = new();
    private readonly List<KeyValuePair<string, object>> saveEntries = new();
    private static readonly Comparison<KeyValuePair<string, object>> ByKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    /// <summary>Keeps a buffer no write holds for the next snapshot (the larger one of two); under the write gate.</summary>
    private void Spare(byte[] buffer)
    {
        if (spareBuffer is null || spareBuffer.Length < buffer.Length) spareBuffer = buffer;
    }

    /// <summary>The file's bytes in a buffer of at least that length (the spare one when it fits) and their count.</summary>
    private (byte[] Buffer, int Length) Serialize()
    {
        saveText.Clear();
        saveEntries.Clear();
        foreach (var pair in values) saveEntries.Add(pair);
        saveEntries.Sort(ByKey);
        saveText.Append('{');
        WriteSection("ints", SectionKind.Ints, first: true);
        WriteSection("floats", SectionKind.Floats, first: false);
        WriteSection("strings", SectionKind.Strings, first: false);
        saveText.Append(NewLine).Append('}');
        var chars = System.Buffers.ArrayPool<char>.Shared.Rent(saveText.Length);
        try
        {
            saveText.CopyTo(0, chars, 0, saveText.Length);
            var length = DataFiles.Utf8.GetByteCount(chars, 0, saveText.Length);
            byte[]? buffer;
            lock (writeGate)
            {
                buffer = spareBuffer;
                if (buffer is not null && buffer.Length >= length) spareBuffer = null;
                else buffer = null;
            }
            // A new buffer has room to grow, so a file a little longer next time still fits; a file that shrank a lot
            // does not keep its old buffer.
            if (buffer is null || buffer.Length > 4 * length + 4096) buffer = new byte[length + length / 4 + 256];
            DataFiles.Utf8.GetBytes(chars, 0, saveText.Length, buffer, 0);
            return (buffer, length);
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(chars);
            saveEntries.Clear();
            saveText.Clear();
            // A store that once held a long text does not keep its buffer for good.
            if (saveText.Capacity > 1 << 16) saveText.Capacity = 1 << 16;
        }
    }

    private enum SectionKind { Ints, Floats, Strings }

    // The file is written as Newtonsoft's indented writer lays it out (two spaces a level, "key": value, an empty
    // section as {}), straight into the reused text: numbers and times are formatted in place, not as new texts.
    private static readonly string NewLine = Environment.NewLine;

    private void WriteSection(string name, SectionKind kind, bool first)
    {
        if (!first) saveText.Append(',');
        saveText.Append(NewLine).Append("  ");
        WriteText(name);
        saveText.Append(": {");
        var any = false;
        Span<char> number = stackalloc char[64];
        foreach (var (key, value) in saveEntries)
        {
            int written;
            switch (kind, value)
            {
                case (SectionKind.Ints, int i):
                    Entry(key, ref any);
                    i.TryFormat(number, out written, default, CultureInfo.InvariantCulture);
                    saveText.Append(number[..written]);
                    break;
                case (SectionKind.Floats, float f):
                    Entry(key, ref any);
                    f.TryFormat(number, out written, "R", CultureInfo.InvariantCulture);
                    saveText.Append('"').Append(number[..written]).Append('"');
                    break;
                case (SectionKind.Strings, string t):
                    Entry(key, ref any);
                    WriteText(t);
                    break;
                case (SectionKind.Strings, UtcTimeText time):
                    Entry(key, ref any);
                    time.TryFormat(number, out written);
                    saveText.Append('"').Append(number[..written]).Append('"');
                    break;
            }
        }
        if (any) saveText.Append(NewLine).Append("  ");
        saveText.Append('}');
    }

    private void Entry(string key, ref bool any)
    {
        if (any) saveText.Append(',');
        any = true;
        saveText.Append(NewLine).Append("    ");
        WriteText(key);
        saveText.Append(": ");
    }

    /// <summary>A JSON string as Newtonsoft writes it by default: quotes, backslashes, control characters and the
    /// three line separators U+0085, U+2028 and U+2029 escaped, everything else as it is.</summary>
    private void WriteText(string text)
    {
        saveText.Append('"');
        var run = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var escape = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\f' => "\\f",
                '\b' => "\\b",
                _ => null,
            };
            var unicode = escape is null && (c < ' ' || c is '\u0085' or '\u2028' or '\u2029');
            if (escape is null && !unicode) continue;
            saveText.Append(text, run, i - run);
            run = i + 1;
            if (escape is not null) saveText.Append(escape);
            else saveText.Append("\\u").Append(Hex(c >> 12)).Append(Hex(c >> 8)).Append(Hex(c >> 4)).Append(Hex(c));
        }
        saveText.Append(text, run, text.Length - run).Append('"');
    }

    private static char Hex(int n)
    {
        var digit = n & 15;
        return (char)(digit < 10 ? '0' + digit : 'a' + digit - 10);
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = DataFiles.ReadAllBytesOrNull(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message, kept: 0);
            return;
        }
        if (bytes is null) return;

        var dropped = new List<string>();
        string? cut = null;
        try
        {
            Parse(DataFiles.DecodeUtf8(bytes), dropped);
        }
        catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException or InvalidDataException)
        {
            // What was read before the damage stays; the rest of the file is lost.
            cut = e.Message;
        }
        if (cut is null && dropped.Count == 0) return;
        foreach (var problem in dropped) Log.InvalidData($"The preference file '{Path}': {problem}; that value is dropped, the others are kept.");
        MoveAside(cut ?? (dropped.Count == 1 ? "1 value did not read" : $"{dropped.Count} values did not read"), values.Count);
        // The values that read are written back at the next save.
        if (values.Count > 0 && !saveDisabled) dirty = true;
    }

    /// <summary>
    /// Reads the file's sections into <see cref="values"/>, value by value: one that does not read as its section's type
    /// is skipped and named in <paramref name="dropped"/>. Throws when the text itself is not JSON past some point (what
    /// came before stays read).
    /// </summary>
    private void Parse(string json, List<string> dropped)
    {
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
        };
        if (!reader.Read() || reader.TokenType != JsonToken.StartObject) throw new InvalidDataException("the file is not a JSON object");
        var twice = new HashSet<string>(StringComparer.Ordinal);
        while (Next(reader) != JsonToken.EndObject)
        {
            if (reader.TokenType != JsonToken.PropertyName) throw new InvalidDataException("a section name was expected");
            var section = (string)reader.Value!;
            var known = section is "ints" or "floats" or "strings";
            if (Next(reader) != JsonToken.StartObject || !known)
            {
                dropped.Add(known ? $"section '{section}' is not an object" : $"unknown section '{section}'");
                reader.Skip();
                continue;
            }
            while (Next(reader) != JsonToken.EndObject)
            {
                if (reader.TokenType != JsonToken.PropertyName) throw new InvalidDataException("a key was expected");
                var key = (string)reader.Value!;
                var token = Next(reader);
                var value = ReadValue(section, token, reader.Value);
                if (token is JsonToken.StartObject or JsonToken.StartArray) reader.Skip();
                if (twice.Contains(key)) continue;
                if (value is null)
                {
                    dropped.Add($"the value of '{key}' in '{section}' has the wrong type");
                }
                else if (!values.TryAdd(key, value))
                {
                    // Two values for one key: neither can be trusted over the other.
                    values.Remove(key);
                    twice.Add(key);
                    dropped.Add($"key '{key}' appears twice");
                }
            }
        }
        if (reader.Read()) throw new InvalidDataException("text follows the JSON object");
    }

    /// <summary>The value of a key in its section, or null when the token is not of the section's type.</summary>
    private static object? ReadValue(string section, JsonToken token, object? raw)
    {
        switch (section)
        {
            case "ints" when token == JsonToken.Integer:
                return raw is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : null;
            case "floats" when token == JsonToken.String:
                return float.TryParse((string)raw!, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
            case "floats" when token is JsonToken.Integer or JsonToken.Float:
                return raw is long whole ? (float)whole : raw is double d ? (float)d : null;
            case "strings" when token == JsonToken.String:
                return (string)raw!;
            default:
                return null;
        }
    }

    private static JsonToken Next(JsonTextReader reader)
    {
        do
        {
            if (!reader.Read()) throw new InvalidDataException("the file ends early");
        } while (reader.TokenType == JsonToken.Comment);
        return reader.TokenType;
    }

    private void MoveAside(string problem, int kept)
    {
        var aside = Path + ".corrupt-" + Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var outcome = kept == 0 ? "the preferences start empty" : $"the {kept} values that read are kept";
        try
        {
            File.Move(Path, aside, overwrite: false);
            Log.InvalidData($"The preference file '{Path}' is damaged ({problem}); it was moved to '{aside}' and {outcome}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the player's file rather than overwrite it with what could be read.
            saveDisabled = true;
            Log.InvalidData($"The preference file '{Path}' is damaged ({problem}) and could not be moved aside ({e.Message}); {outcome} and will not be saved over it.");
        }
    }
}
