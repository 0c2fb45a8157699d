namespace Harborlin.Ads;

/// <summary>
/// Banners are on without a remote configuration, else as it says. A remote configuration always decides the
/// position (0 when it leaves the member out, which the providers place at the bottom); without one the last
/// position the game asked for is used.
/// </summary>
public sealed class DefaultBannerController(AdsConfigManager adsConfigManager) : IBannerController
{
    private BannerPosition bannerPosition = BannerPosition.Bottom;

    public bool BannerEnabled => adsConfigManager.Config is not { } config || config.EnableBanners;

    public BannerPosition BannerPosition
    {
        get => adsConfigManager.Config is { } config ? config.BannerPosition : bannerPosition;
        set => bannerPosition = value;
    }
}
