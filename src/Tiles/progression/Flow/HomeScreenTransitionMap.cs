namespace Tiles;

/// <summary>Leaves a map game for the map through the scene's navigation helper.</summary>
public sealed class HomeScreenTransitionMap(INavigationHelper navigationHelper) : IHomeScreenTransition
{
    public Task ShowHomeScreen(string? screenSource, int levelNumber) => navigationHelper.ShowMap(screenSource, levelNumber);
}
