using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The season-wide configuration of a scrapbook (the event model's "config").</summary>
[DataContract]
public sealed class ScrapbookEventConfig
{
    [DataMember(Name = "asset_bundle_tile_icons", Order = 1)]
    public string? TileIconsAssetBundleKey { get; set; }

    [DataMember(Name = "new_dc_description_key", Order = 2)]
    public string? NewDcDescriptionKey { get; set; } = "MG_SCB_FEB_1_MESSAGE";
}
