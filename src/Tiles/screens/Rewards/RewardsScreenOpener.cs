using Harborlin.UI;

namespace Tiles;

/// <summary>Pushes the rewards screen and completes when its close animation has ended (or the screen is gone).</summary>
public sealed class RewardsScreenOpener : IRewardsScreenOpener
{
    public async Task ShowRewardsScreen(INavigation navigation, RewardsScreenIntent intent)
    {
        var screen = navigation.Push<RewardsScreen, RewardsScreenIntent>(intent, animated: true);
        await Task.WhenAny(screen.CloseAnimationTask, screen.CloseTask);
    }
}
