namespace Tiles;

/// <summary>The daily-challenge play flow as the scrapbook screen uses it: each call says whether it was accepted.</summary>
public interface IScrapbookPlayFlow
{
    /// <summary>Starts the current segment's game; false when the flow refused (nothing started).</summary>
    bool PlayGame();

    /// <summary>Unlocks today's extra segment after a rewarded video; false when the flow refused (nothing unlocked).</summary>
    bool UnlockNextLevel();
}
