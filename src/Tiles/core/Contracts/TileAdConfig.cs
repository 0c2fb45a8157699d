using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The game's remote ad section "mg_ad_config".</summary>
[DataContract]
public sealed class TileAdConfig
{
    /// <summary>Banners may show on screens other than the game screen.</summary>
    [DataMember(Name = "enable_banners_meta_screens", Order = 1)]
    public bool EnableBannersMetaScreens { get; set; }
}
