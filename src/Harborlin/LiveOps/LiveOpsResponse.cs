using Newtonsoft.Json;

namespace Harborlin.LiveOps;

/// <summary>The reply of the init and catalog calls.</summary>
public sealed class LiveOpsResponse
{
    [JsonProperty("catalog")] public Shop? Catalog;
}
