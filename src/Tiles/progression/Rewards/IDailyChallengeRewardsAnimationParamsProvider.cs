namespace Tiles;

/// <summary>The current scene's animation parameters of the rewards screen for a picture's reward.</summary>
public interface IDailyChallengeRewardsAnimationParamsProvider
{
    RewardScreenAnimationParams GetRewardScreenAnimationParams(IDailyChallengePictureView picture, PendingDcRewardData rewardData);
}
