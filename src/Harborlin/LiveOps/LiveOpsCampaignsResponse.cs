using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Harborlin.LiveOps;

/// <summary>
/// The reply of the campaigns call: the creatives to show; absent or null means none. One bad entry does not spoil the
/// others: a null entry, one that is not an object, one whose "id" is not a 32-bit integer or whose members do not read
/// is left out of <see cref="Creatives"/> and described in <see cref="SkippedCreatives"/> (the handler logs them).
/// "creatives" that is neither an array nor null carries none (also described there).
/// </summary>
public sealed class LiveOpsCampaignsResponse
{
    /// <summary>
    /// The most creatives taken from one answer (100): the player sees them one at a time, so more only queue
    /// downloads and pop-ups for hours; the entries past it are skipped (one line says how many).
    /// </summary>
    public const int MaxCreativesPerAnswer = 100;

    [JsonProperty("creatives")] private JToken? creatives;

    [JsonIgnore] public List<CreativeModel>? Creatives;

    /// <summary>Why each left-out entry was left out, by its position in the answer ("#3: ...").</summary>
    [JsonIgnore] public List<string> SkippedCreatives { get; } = new();

    [System.Runtime.Serialization.OnDeserialized]
    private void ReadCreatives(System.Runtime.Serialization.StreamingContext context)
    {
        var raw = creatives;
        creatives = null;
        if (raw is null || raw.Type == JTokenType.Null) return;
        if (raw is not JArray entries)
        {
            SkippedCreatives.Add("\"creatives\" is not an array but " + raw.Type.ToString().ToLowerInvariant() + ": the answer carries none");
            return;
        }
        Creatives = new List<CreativeModel>(Math.Min(entries.Count, MaxCreativesPerAnswer));
        for (var i = 0; i < entries.Count; i++)
        {
            if (Creatives.Count == MaxCreativesPerAnswer)
            {
                SkippedCreatives.Add(Position(i) + "and the " + (entries.Count - i).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " entries after it: the answer holds more than " + MaxCreativesPerAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture) + " creatives");
                break;
            }
            var entry = entries[i];
            if (entry.Type == JTokenType.Null) continue;
            if (entry is not JObject model)
            {
                SkippedCreatives.Add(Position(i) + "not an object but " + entry.Type.ToString().ToLowerInvariant());
                continue;
            }
            if (model["id"] is not JValue { Type: JTokenType.Integer } id || id.Value is not long number || number is < int.MinValue or > int.MaxValue)
            {
                SkippedCreatives.Add(Position(i) + "its \"id\" is not a 32-bit integer");
                continue;
            }
            try
            {
                if (model.ToObject<CreativeModel>() is { } read) Creatives.Add(read);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
            {
                SkippedCreatives.Add(Position(i) + "id " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " does not read: " + e.Message);
            }
        }
    }

    private static string Position(int index) => "#" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": ";
}
