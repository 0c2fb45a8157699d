namespace Tiles;

/// <summary>Opens the daily-challenge screen of a season (−1: the current one) on the map scene.</summary>
public interface IDailyChallengeScreenOpener
{
    /// <summary>False where no daily-challenge screen can open.</summary>
    bool CanOpen { get; }

    Task ShowDailyChallengesScreen(int scrapbookId);
}
