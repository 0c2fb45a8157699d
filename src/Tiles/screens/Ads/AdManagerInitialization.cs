using Harborlin.Ads;

namespace Tiles;

/// <summary>The initialisation of the ad manager behind the rewarded videos; other video sources count as started.</summary>
public sealed class AdManagerInitialization(IRewardedVideoAds ads) : IAdsInitialization
{
    public bool Initialized => ads is not AdManager manager || manager.Initialized;

    public event Action? InitializeCompleted
    {
        add => AdManager.InitializeCompleted += value;
        remove => AdManager.InitializeCompleted -= value;
    }
}
