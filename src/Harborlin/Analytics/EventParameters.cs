using System.Globalization;

namespace Harborlin.Analytics;

/// <summary>
/// An event's payload as typed values, without boxing: the caller keeps one and fills it again for each event it logs
/// (<see cref="Clear"/>, then the setters). Setting a key already present replaces its value in place, as a
/// dictionary's indexer does, so the order of the keys is the order they were first set. The facade hands it only to
/// trackers that read it during the call and keep nothing of it; any other tracker gets a dictionary of its own
/// (<see cref="ToDictionary"/>), so reusing the parameters after the call changes nothing anyone holds.
/// </summary>
public sealed class EventParameters
{
    private Entry[] entries;
    private int count;

    public EventParameters(int capacity = 8) => entries = new Entry[Math.Max(1, capacity)];

    /// <summary>How the value of an entry is held.</summary>
    private enum Kind : byte
    {
        Null,
        Int,
        Long,
        Float,
        Double,
        Decimal,
        Bool,
        Byte,
        Text,
        // Numbers sent as their invariant text.
        IntText,
        LongText,
        DoubleText,
        DecimalText,
        // A text and an integer's invariant digits after it, sent as one text.
        NumberedText,
    }

    private struct Entry
    {
        public string Key;
        public Kind Kind;
        public long Integer;
        public double Real;
        public decimal Exact;
        public string? Text;
    }

    public int Count => count;

    /// <summary>Empties the parameters (their room is kept).</summary>
    public EventParameters Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        return this;
    }

    public EventParameters Set(string key, int value) => Put(key, new Entry { Kind = Kind.Int, Integer = value });

    public EventParameters Set(string key, long value) => Put(key, new Entry { Kind = Kind.Long, Integer = value });

    public EventParameters Set(string key, float value) => Put(key, new Entry { Kind = Kind.Float, Real = value });

    public EventParameters Set(string key, double value) => Put(key, new Entry { Kind = Kind.Double, Real = value });

    public EventParameters Set(string key, decimal value) => Put(key, new Entry { Kind = Kind.Decimal, Exact = value });

    public EventParameters Set(string key, bool value) => Put(key, new Entry { Kind = Kind.Bool, Integer = value ? 1 : 0 });

    public EventParameters Set(string key, byte value) => Put(key, new Entry { Kind = Kind.Byte, Integer = value });

    /// <summary>A text value; null is sent as null.</summary>
    public EventParameters Set(string key, string? value) => Put(key, value is null ? new Entry { Kind = Kind.Null } : new Entry { Kind = Kind.Text, Text = value });

    /// <summary>An integer sent as its invariant decimal text (what <c>value.ToString(CultureInfo.InvariantCulture)</c> gives), without making that text.</summary>
    public EventParameters SetText(string key, int value) => Put(key, new Entry { Kind = Kind.IntText, Integer = value });

    /// <inheritdoc cref="SetText(string, int)"/>
    public EventParameters SetText(string key, long value) => Put(key, new Entry { Kind = Kind.LongText, Integer = value });

    /// <inheritdoc cref="SetText(string, int)"/>
    public EventParameters SetText(string key, double value) => Put(key, new Entry { Kind = Kind.DoubleText, Real = value });

    /// <inheritdoc cref="SetText(string, int)"/>
    public EventParameters SetText(string key, decimal value) => Put(key, new Entry { Kind = Kind.DecimalText, Exact = value });

    /// <summary>
    /// The text <paramref name="prefix"/> followed by <paramref name="number"/>'s invariant digits (what
    /// <c>prefix + number.ToString(CultureInfo.InvariantCulture)</c> gives), sent as that text without making it.
    /// </summary>
    public EventParameters SetText(string key, string prefix, long number)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        return Put(key, new Entry { Kind = Kind.NumberedText, Text = prefix, Integer = number });
    }

    /// <summary>The parameters' keys and values as texts, in order (for a log line): "key=value, " each.</summary>
    public void AppendTo(System.Text.StringBuilder line)
    {
        for (var i = 0; i < count; i++) line.Append(entries[i].Key).Append('=').Append(Convert.ToString(Value(entries[i]), CultureInfo.InvariantCulture)).Append(", ");
    }

    private EventParameters Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        entry.Key = key;
        for (var i = 0; i < count; i++)
        {
            if (!string.Equals(entries[i].Key, key, StringComparison.Ordinal)) continue;
            entries[i] = entry;
            return this;
        }
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[count++] = entry;
        return this;
    }

    /// <summary>True when every value is a text, a null or an integer set as text.</summary>
    public bool AllTexts
    {
        get
        {
            for (var i = 0; i < count; i++)
                if (entries[i].Kind is not (Kind.Text or Kind.Null or Kind.IntText or Kind.LongText or Kind.DoubleText or Kind.DecimalText or Kind.NumberedText)) return false;
            return true;
        }
    }

    /// <summary>The payload of texts (see <see cref="AllTexts"/>) as a text dictionary of its own.</summary>
    public Dictionary<string, string?> ToTextDictionary()
    {
        var payload = new Dictionary<string, string?>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++) payload[entries[i].Key] = (string?)Value(entries[i]);
        return payload;
    }

    /// <summary>The payload as the dictionary a tracker of its own gets: each value boxed as its own type (an integer set as text, its text).</summary>
    public Dictionary<string, object?> ToDictionary()
    {
        var payload = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++) payload[entries[i].Key] = Value(entries[i]);
        return payload;
    }

    private static object? Value(in Entry e) => e.Kind switch
    {
        Kind.Null => null,
        Kind.Int => (int)e.Integer,
        Kind.Long => e.Integer,
        Kind.Float => (float)e.Real,
        Kind.Double => e.Real,
        Kind.Decimal => e.Exact,
        Kind.Bool => e.Integer != 0,
        Kind.Byte => (byte)e.Integer,
        Kind.IntText => ((int)e.Integer).ToString(CultureInfo.InvariantCulture),
        Kind.LongText => e.Integer.ToString(CultureInfo.InvariantCulture),
        Kind.DoubleText => e.Real.ToString(CultureInfo.InvariantCulture),
        Kind.DecimalText => e.Exact.ToString(CultureInfo.InvariantCulture),
        Kind.NumberedText => e.Text + e.Integer.ToString(CultureInfo.InvariantCulture),
        _ => e.Text,
    };

    /// <summary>
    /// The payload in the record form of the event backend: the count, then each key and its tagged value, the bytes
    /// <see cref="BinaryExtensions.WriteObject"/> writes for the dictionary <see cref="ToDictionary"/> gives.
    /// </summary>
    internal void Write(BinaryWriter writer)
    {
        writer.Write(count);
        Span<char> digits = stackalloc char[64];
        Span<byte> textBytes = stackalloc byte[256];
        for (var i = 0; i < count; i++)
        {
            ref readonly var e = ref entries[i];
            writer.Write(e.Key);
            switch (e.Kind)
            {
                case Kind.Null:
                    writer.Write((byte)BinaryExtensions.ByteType.Null);
                    break;
                case Kind.Int:
                    writer.Write((byte)BinaryExtensions.ByteType.Int);
                    writer.Write((int)e.Integer);
                    break;
                case Kind.Long:
                    writer.Write((byte)BinaryExtensions.ByteType.Long);
                    writer.Write(e.Integer);
                    break;
                case Kind.Float:
                    writer.Write((byte)BinaryExtensions.ByteType.Float);
                    writer.Write((float)e.Real);
                    break;
                case Kind.Double:
                    writer.Write((byte)BinaryExtensions.ByteType.Double);
                    writer.Write(e.Real);
                    break;
                case Kind.Decimal:
                    writer.Write((byte)BinaryExtensions.ByteType.Decimal);
                    writer.Write(e.Exact);
                    break;
                case Kind.Bool:
                    writer.Write((byte)BinaryExtensions.ByteType.Bool);
                    writer.Write(e.Integer != 0);
                    break;
                case Kind.Byte:
                    writer.Write((byte)BinaryExtensions.ByteType.Byte);
                    writer.Write((byte)e.Integer);
                    break;
                case Kind.IntText or Kind.LongText or Kind.DoubleText or Kind.DecimalText:
                    writer.Write((byte)BinaryExtensions.ByteType.String);
                    var n = 0;
                    var written = e.Kind switch
                    {
                        Kind.IntText => ((int)e.Integer).TryFormat(digits, out n, default, CultureInfo.InvariantCulture),
                        Kind.LongText => e.Integer.TryFormat(digits, out n, default, CultureInfo.InvariantCulture),
                        Kind.DoubleText => e.Real.TryFormat(digits, out n, default, CultureInfo.InvariantCulture),
                        _ => e.Exact.TryFormat(digits, out n, default, CultureInfo.InvariantCulture),
                    };
                    if (!written) throw new FormatException("A number's text did not fit.");
                    BinaryExtensions.WriteAscii(writer, digits[..n]);
                    break;
                case Kind.NumberedText:
                    // The bytes writer.Write(string) gives for the whole text: its UTF-8 length, then its UTF-8 bytes.
                    writer.Write((byte)BinaryExtensions.ByteType.String);
                    if (!e.Integer.TryFormat(digits, out var digitCount, default, CultureInfo.InvariantCulture)) throw new FormatException("A number's text did not fit.");
                    // Encoded here rather than by the writer, which borrows pooled arrays for it.
                    var prefix = e.Text!;
                    var prefixBytes = System.Text.Encoding.UTF8.GetByteCount(prefix);
                    var bytes = prefixBytes + digitCount <= textBytes.Length ? textBytes : new byte[prefixBytes + digitCount];
                    System.Text.Encoding.UTF8.GetBytes(prefix, bytes);
                    for (var d = 0; d < digitCount; d++) bytes[prefixBytes + d] = (byte)digits[d];
                    writer.Write7BitEncodedInt(prefixBytes + digitCount);
                    writer.Write(bytes[..(prefixBytes + digitCount)]);
                    break;
                default:
                    writer.Write((byte)BinaryExtensions.ByteType.String);
                    writer.Write(e.Text!);
                    break;
            }
        }
    }
}
