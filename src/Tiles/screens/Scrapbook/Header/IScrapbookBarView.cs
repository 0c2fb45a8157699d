namespace Tiles;

/// <summary>What the scrapbook screen's logic drives in the bottom bar.</summary>
public interface IScrapbookBarView
{
    void SetState(NavigationButtonsStates state);

    void SetPlayButtonTerm(string term);

    void SetPlayButtonParam(string name, string value);

    /// <summary>The play button's look by segment state (and ad availability, which the button follows itself).</summary>
    void SetPlayChallengeSegmentState(DailyChallengeSegmentState state);
}
