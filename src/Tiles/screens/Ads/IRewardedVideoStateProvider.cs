namespace Tiles;

/// <summary>Whether a rewarded video can be watched now, with an event when that changes.</summary>
public interface IRewardedVideoStateProvider
{
    event Action<RewardedVideoState>? StateUpdated;

    RewardedVideoState State { get; }
}
