namespace Tiles;

/// <summary>Leaves a daily-challenge game for the scrapbook screen of the displayed season (the live one when none is displayed).</summary>
public sealed class HomeScreenTransitionDailyChallenge(INavigationHelper navigationHelper, DailyChallengeModel model) : IHomeScreenTransition
{
    public Task ShowHomeScreen(string? screenSource, int levelNumber) => navigationHelper.ShowDailyChallengesScreen(model.DisplayedScrapbook?.Id ?? -1);
}
