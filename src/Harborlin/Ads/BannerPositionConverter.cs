using Newtonsoft.Json;

namespace Harborlin.Ads;

/// <summary>
/// Reads "top" and "bottom" (any case); any other value, a number or a null reads as 0, so one odd member does not
/// throw the whole remote ad configuration away.
/// </summary>
public sealed class BannerPositionConverter : JsonConverter<BannerPosition>
{
    public override BannerPosition ReadJson(JsonReader reader, Type objectType, BannerPosition existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String)
        {
            var text = (string?)reader.Value;
            if (string.Equals(text, "top", StringComparison.OrdinalIgnoreCase)) return BannerPosition.Top;
            if (string.Equals(text, "bottom", StringComparison.OrdinalIgnoreCase)) return BannerPosition.Bottom;
            return 0;
        }
        if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray) reader.Skip();
        return 0;
    }

    public override void WriteJson(JsonWriter writer, BannerPosition value, JsonSerializer serializer)
    {
        switch (value)
        {
            case BannerPosition.Top: writer.WriteValue("top"); break;
            case BannerPosition.Bottom: writer.WriteValue("bottom"); break;
            default: writer.WriteNull(); break;
        }
    }
}
