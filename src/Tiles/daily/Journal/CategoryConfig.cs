using System.Runtime.Serialization;

namespace Tiles;

/// <summary>One category: its id, title key, the bundle of its look and the chapter themes it collects.</summary>
[DataContract]
public sealed class CategoryConfig
{
    [DataMember(Name = "id", Order = 1)]
    public int Id { get; set; }

    [DataMember(Name = "loc_key_title", Order = 2)]
    public string? LocalizationKey { get; set; }

    [DataMember(Name = "asset_bundle_category", Order = 3)]
    public string? AssetBundleCategory { get; set; }

    [DataMember(Name = "asset_bundles_in_category", Order = 4)]
    public List<string?>? AssetBundlesInCategory { get; set; }
}
