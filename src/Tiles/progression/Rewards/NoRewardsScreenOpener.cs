using Harborlin.UI;

namespace Tiles;

/// <summary>Until the rewards screen exists the rewards are given without one.</summary>
public sealed class NoRewardsScreenOpener : IRewardsScreenOpener
{
    public Task ShowRewardsScreen(INavigation navigation, RewardsScreenIntent intent) => Task.CompletedTask;
}
