using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Harborlin.LiveOps;

/// <summary>One creative of a campaigns reply: ids, the pop-up template's name, its bundle and its layout entries.</summary>
public sealed class CreativeModel
{
    [JsonProperty("id")] public int Id;
    [JsonProperty("config_ref")] public string? ConfigRef;
    [JsonProperty("internal_name")] public string? InternalName;
    [JsonProperty("file")] public DownloadFileModel? DownloadFileModel;

    /// <summary>The layout entries as the server wrote them (each with "type", "internal_name" and maybe "value").</summary>
    [JsonProperty("layout")] public List<JObject>? Layout;

    private List<IElementLayout>? elements;

    /// <summary>The layout entries read into their records (by "type"), in order.</summary>
    [JsonIgnore]
    public IReadOnlyList<IElementLayout> Elements => elements ??= LayoutReader.Read(Layout);

    /// <summary>The distinct store product ids of the offer containers' store-priced items.</summary>
    [JsonIgnore]
    public string[] StoreProductIds => LayoutReader.StoreProductIds(
        Elements.OfType<ElementLayout<OfferContainerLayoutValue>>().Select(e => e.Value).OfType<ShopItem>());
}
