using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Harborlin.LiveOps;

/// <summary>
/// The description of one element of a pop-up template: its internal name, the designer's note and its kind. A
/// template's manifest lists these so the server knows which entries a layout for it can fill.
/// </summary>
public class BaseElementManifest
{
    [JsonProperty("internal_name", Order = 0)] public string InternalName { get; set; } = string.Empty;

    [JsonProperty("description", Order = 1)] public string Description { get; set; } = string.Empty;

    [JsonProperty("type", Order = 2)]
    [JsonConverter(typeof(StringEnumConverter))]
    public ElementTypeManifest Type { get; set; }
}
