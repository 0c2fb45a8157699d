using System.Globalization;

namespace Harborlin.Analytics;

/// <summary>The typed values and nullable texts of the queue file's records.</summary>
public static class BinaryExtensions
{
    /// <summary>The tag byte before each payload value.</summary>
    public enum ByteType : byte
    {
        Null = 0,
        Int = 1,
        Float = 2,
        Double = 3,
        Decimal = 4,
        String = 5,
        Long = 6,
        Byte = 7,
        Bool = 8,
    }

    /// <summary>Byte 0 for null; byte 1 and the text otherwise.</summary>
    public static void WriteNullableString(this BinaryWriter writer, string? value)
    {
        if (value is null)
        {
            writer.Write((byte)0);
            return;
        }
        writer.Write((byte)1);
        writer.Write(value);
    }

    /// <summary>An ASCII text in the form <see cref="BinaryWriter.Write(string)"/> gives it (its length, then its bytes), from characters without a string.</summary>
    public static void WriteAscii(this BinaryWriter writer, ReadOnlySpan<char> text)
    {
        Span<byte> bytes = stackalloc byte[64];
        if (text.Length > bytes.Length) bytes = new byte[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c > 0x7f) throw new ArgumentException("Not an ASCII text.", nameof(text));
            bytes[i] = (byte)c;
        }
        writer.Write7BitEncodedInt(text.Length);
        writer.Write(bytes[..text.Length]);
    }

    /// <summary>The text after a marker byte 1; any other marker means null.</summary>
    public static string? ReadNullableString(this BinaryReader reader) => reader.ReadByte() == 1 ? reader.ReadString() : null;

    /// <summary>
    /// The tag of the value's exact type, then the value. Values of other types (enumerations, other integers,
    /// objects) are written as their invariant text and read back as texts.
    /// </summary>
    public static void WriteObject(this BinaryWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.Write((byte)ByteType.Null);
                break;
            case int i:
                writer.Write((byte)ByteType.Int);
                writer.Write(i);
                break;
            case float f:
                writer.Write((byte)ByteType.Float);
                writer.Write(f);
                break;
            case double d:
                writer.Write((byte)ByteType.Double);
                writer.Write(d);
                break;
            case decimal m:
                writer.Write((byte)ByteType.Decimal);
                writer.Write(m);
                break;
            case string s:
                writer.Write((byte)ByteType.String);
                writer.Write(s);
                break;
            case long l:
                writer.Write((byte)ByteType.Long);
                writer.Write(l);
                break;
            case byte b:
                writer.Write((byte)ByteType.Byte);
                writer.Write(b);
                break;
            case bool flag:
                writer.Write((byte)ByteType.Bool);
                writer.Write(flag);
                break;
            default:
                writer.Write((byte)ByteType.String);
                writer.Write(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
                break;
        }
    }

    /// <summary>True for the values written with their own tag (null included); others are written as text.</summary>
    public static bool IsTyped(object? value) => value is null or int or float or double or decimal or string or long or byte or bool;

    /// <summary>One tagged value; the text tag and every unknown tag read a text.</summary>
    public static object? ReadObject(this BinaryReader reader) => (ByteType)reader.ReadByte() switch
    {
        ByteType.Null => null,
        ByteType.Int => reader.ReadInt32(),
        ByteType.Float => reader.ReadSingle(),
        ByteType.Double => reader.ReadDouble(),
        ByteType.Decimal => reader.ReadDecimal(),
        ByteType.Long => reader.ReadInt64(),
        ByteType.Byte => reader.ReadByte(),
        ByteType.Bool => reader.ReadBoolean(),
        _ => reader.ReadString(),
    };
}
