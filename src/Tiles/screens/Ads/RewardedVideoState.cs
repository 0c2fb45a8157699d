namespace Tiles;

/// <summary>Whether a rewarded video can be watched now.</summary>
public enum RewardedVideoState
{
    AdReady = 0,
    AdLoading = 1,
    NoAdNoInternet = 2,
}
