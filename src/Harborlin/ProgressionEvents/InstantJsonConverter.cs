using System.Globalization;
using Newtonsoft.Json;

namespace Harborlin.ProgressionEvents;

/// <summary>
/// Reads and writes a time as an instant in the invariant culture: a text with an offset keeps it, a text without one
/// is UTC (never the machine's zone). Written as ISO 8601 with its offset.
/// </summary>
public sealed class InstantJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) =>
        objectType == typeof(DateTimeOffset) || objectType == typeof(DateTimeOffset?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                if (objectType == typeof(DateTimeOffset?)) return null;
                return default(DateTimeOffset);
            case JsonToken.Date when reader.Value is DateTimeOffset offset:
                return offset;
            case JsonToken.Date when reader.Value is DateTime time:
                return time.Kind == DateTimeKind.Unspecified ? new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)) : new DateTimeOffset(time.ToUniversalTime());
            case JsonToken.String:
                return Parse((string)reader.Value!);
            default:
                throw new JsonSerializationException("A time must be a text, not " + reader.TokenType.ToString());
        }
    }

    /// <summary>The instant of an ISO-like text; a text without an offset is UTC.</summary>
    public static DateTimeOffset Parse(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is DateTimeOffset offset) writer.WriteValue(offset.ToString("o", CultureInfo.InvariantCulture));
        else writer.WriteNull();
    }
}
