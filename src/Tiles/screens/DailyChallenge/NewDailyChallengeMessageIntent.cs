namespace Tiles;

/// <summary>What the daily challenge's announcement opens with.</summary>
public sealed class NewDailyChallengeMessageIntent
{
    /// <summary>The term of the text.</summary>
    public string? DescriptionKey { get; set; }

    /// <summary>The analytics name of this showing ("Daily_Challenge_Unlocked", "Daily_Challenge_New_Scrapbook").</summary>
    public string? ScreenName { get; set; }
}
