namespace Tiles;

/// <summary>The map scene's daily challenge as the scrapbook screen's play flow: a call counts as accepted when it was done.</summary>
public sealed class DailyChallengePlayFlow(DailyChallenge dailyChallenge) : IScrapbookPlayFlow
{
    public bool PlayGame() => dailyChallenge.PlayGame() == DailyChallengeCallResult.Done;

    public bool UnlockNextLevel() => dailyChallenge.UnlockNextLevel() == DailyChallengeCallResult.Done;
}
