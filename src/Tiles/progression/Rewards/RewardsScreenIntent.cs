namespace Tiles;

/// <summary>What the rewards screen is opened with.</summary>
public sealed class RewardsScreenIntent
{
    public RewardResultData? RewardResultData { get; set; }

    public RewardScreenAnimationParams? AnimationParams { get; set; }
}
