using Harborlin.UI;

namespace Tiles;

/// <summary>Pushes the rewards screen on a screen stack and completes when its close animation has ended.</summary>
public interface IRewardsScreenOpener
{
    Task ShowRewardsScreen(INavigation navigation, RewardsScreenIntent intent);
}
