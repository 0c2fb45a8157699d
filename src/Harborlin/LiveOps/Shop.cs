using Newtonsoft.Json;

namespace Harborlin.LiveOps;

/// <summary>The user's catalog: its id, configuration and sections of shop items.</summary>
public sealed class Shop
{
    [JsonProperty("id")] public int Id;
    [JsonProperty("config_ref")] public string? ConfigRef;
    [JsonProperty("sections")] public Dictionary<string, ShopSection>? Sections;

    /// <summary>The distinct store product ids of every section's store-priced items.</summary>
    [JsonIgnore]
    public string[] StoreProductIds => LayoutReader.StoreProductIds(
        (Sections?.Values ?? Enumerable.Empty<ShopSection>()).SelectMany(s => s.Items ?? []).Where(i => i is not null).Select(i => ShopItem.Read(i, new ShopItem())));
}
