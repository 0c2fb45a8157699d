namespace Tiles;

/// <summary>The current scene's animation parameters of the rewards screen for a map level.</summary>
public interface IRewardsAnimationParamsProvider
{
    RewardScreenAnimationParams GetRewardScreenAnimationParams(int level);
}
