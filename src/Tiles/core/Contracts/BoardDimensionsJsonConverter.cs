/*
 * Maps a Vector2Int to a JSON object with integer members x and y and back, for properties that
 * name it in a JsonConverter attribute, such as GameStateData.BoardDimensions.
 */
using Newtonsoft.Json;
using Platform;

namespace Tiles;

/// <summary>Writes a board's dimensions as {"x": …, "y": …}; reads either case.</summary>
public sealed class BoardDimensionsJsonConverter : JsonConverter<Vector2Int>
{
    public override void WriteJson(JsonWriter writer, Vector2Int value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        writer.WriteValue(value.X);
        writer.WritePropertyName("y");
        writer.WriteValue(value.Y);
        writer.WriteEndObject();
    }

    public override Vector2Int ReadJson(JsonReader reader, Type objectType, Vector2Int existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // A JSON null becomes (0, 0) here because JObject.Load throws on a token that does not
        // start an object.
        if (reader.TokenType == JsonToken.Null) return default;
        var obj = Newtonsoft.Json.Linq.JObject.Load(reader);
        // A missing, non-integer or out-of-range member counts as 0 instead of throwing, so {"X":
        // 7, "y": 2.5} reads as (7, 0).
        int Read(string name) =>
            obj.GetValue(name, StringComparison.OrdinalIgnoreCase) is { Type: Newtonsoft.Json.Linq.JTokenType.Integer } token
            && int.TryParse(token.ToString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
        return new Vector2Int(Read("x"), Read("y"));
    }
}
