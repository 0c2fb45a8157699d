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

/// <summary>A group of elements: the elements below it are listed here rather than beside it.</summary>
public sealed class ContainerManifest : BaseElementManifest
{
    [JsonProperty("components", Order = 10)] public List<BaseElementManifest> Components { get; set; } = new();
}

public sealed class ButtonManifest : BaseElementManifest;

public sealed class OfferContainerManifest : BaseElementManifest;

public sealed class PiggyBankContainerManifest : BaseElementManifest;

public sealed class PiggyOfferContainerManifest : BaseElementManifest;

public sealed class TextManifest : BaseElementManifest;

public sealed class TimerManifest : BaseElementManifest;
