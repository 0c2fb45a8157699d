using Harborlin.Ads;

namespace Tiles;

/// <summary>The rewarded videos as the power-ups and the ad buttons ask for them; the game's ad manager implements it.</summary>
public interface IRewardedVideoAds
{
    bool HasCachedRewardedVideo { get; }

    AdShowResult ShowRewardedVideo(string placement, Action<bool>? completed = null, Dictionary<string, string?>? customAnalyticsParams = null);
}
