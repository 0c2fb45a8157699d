namespace Tiles;

/// <summary>Leaves the game scene for the map or the daily challenge.</summary>
public interface INavigationHelper
{
    event Action? MapShown;

    Task ShowMap(string? screenSource, int levelNumber);

    Task ShowDailyChallengesScreen(int scrapbookId);
}
