/*
 * Two banner kinds numbered from 1, so an unset value matches neither.
 */
namespace Harborlin.Ads;

public enum BannerType
{
    Banner = 1,
    BigBanner = 2,
}
