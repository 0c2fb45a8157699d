namespace Tiles;

/// <summary>Opens the scrapbook screen through the map scene's navigation helper.</summary>
public sealed class ScrapbookScreenOpener(INavigationHelper navigationHelper) : IDailyChallengeScreenOpener
{
    public bool CanOpen => true;

    public Task ShowDailyChallengesScreen(int scrapbookId) => navigationHelper.ShowDailyChallengesScreen(scrapbookId);
}
