using Harborlin.UI;

namespace Tiles;

/// <summary>Gives the rewards without a screen (the progression debug scene, which has none).</summary>
public sealed class NoRewardsScreenOpener : IRewardsScreenOpener
{
    public Task ShowRewardsScreen(INavigation navigation, RewardsScreenIntent intent) => Task.CompletedTask;
}
