using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Harborlin.LiveOps;

/// <summary>One catalog section; its items are kept as the server wrote them.</summary>
public sealed class ShopSection
{
    [JsonProperty("items")] public List<JObject>? Items;
}
