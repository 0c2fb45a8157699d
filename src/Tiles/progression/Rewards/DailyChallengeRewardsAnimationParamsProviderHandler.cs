namespace Tiles;

/// <summary>Hands the daily-challenge rewards the map scene's animation parameters while the scene lives.</summary>
public sealed class DailyChallengeRewardsAnimationParamsProviderHandler(DailyChallengeRewards rewards, IDailyChallengeRewardsAnimationParamsProvider provider)
    : Platform.DI.IInitializable, IDisposable
{
    public void Initialize() => rewards.RegisterRewardsAnimationParamsProvider(provider);

    public void Dispose() => rewards.UnregisterRewardsAnimationParamsProvider();
}
