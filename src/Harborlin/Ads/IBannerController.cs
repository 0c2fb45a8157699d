namespace Harborlin.Ads;

/// <summary>Whether banners are on, and where they go.</summary>
public interface IBannerController
{
    bool BannerEnabled { get; }
    BannerPosition BannerPosition { get; set; }
}
