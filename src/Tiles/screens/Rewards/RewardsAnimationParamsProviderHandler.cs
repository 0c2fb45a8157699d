using Platform.DI;

namespace Tiles;

/// <summary>Hands the map's rewards the scene's animation parameters while the scene lives.</summary>
public sealed class RewardsAnimationParamsProviderHandler(Rewards rewards, IRewardsAnimationParamsProvider provider) : IInitializable, IDisposable
{
    public void Initialize() => rewards.RegisterRewardsAnimationParamsProvider(provider);

    public void Dispose() => rewards.UnregisterRewardsAnimationParamsProvider();
}
