using Newtonsoft.Json;

namespace Harborlin.Ads;

/// <summary>Where the banner sits. Written "top" and "bottom" in JSON; anything else reads as neither (0).</summary>
[JsonConverter(typeof(BannerPositionConverter))]
public enum BannerPosition
{
    Top = 1,
    Bottom = 2,
}
