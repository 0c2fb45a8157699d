/*
 * Drives DebugHelper.SetDcSegmentsWon on a season kit pinned to one fixed instant, then reads the
 * outcome back through the helper's count, the season's completed dates and the stored scrapbook
 * state. The theory begins with one segment already won, so text that fails to parse (count stays
 * 1) can be told apart from a negative number (count drops to 0). The fact makes the same calls
 * with no season set up.
 */
using Tiles.Tests.Daily;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>The debug screen's "Set DC segments Won" over a live season.</summary>
[Collection("Global")]
public sealed class DebugDailyChallengeTests
{
    private static readonly DateTimeOffset T0 = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData("5", 3)]
    [InlineData("2", 2)]
    [InlineData("-1", 0)]
    [InlineData("many", 1)]
    public void SegmentsWonAreClampedToTheSeasonAndDatedThePreviousDay(string text, int won)
    {
        using var kit = new DailyChallengeKit(T0);
        kit.Season(3, T0.AddDays(-1), T0.AddDays(7), 0, 2, 1);
        kit.Unlock(T0.AddDays(-30));
        kit.Progress.Get(3).CompletedSegmentDates.Add(T0);
        var helper = new DebugHelper(kit.Records, kit.Inventory, new GameModel(new GameTimeStopwatches()), null, []) { DailyChallenge = kit.Model };
        Assert.Equal(1, helper.GetPassedDcSegmentsNumber());

        helper.SetDcSegmentsWon(text);

        Assert.Equal(won, helper.GetPassedDcSegmentsNumber());
        var dates = kit.Progress.Get(3).CompletedSegmentDates;
        // Parsed text replaces the dates, so even the segment seeded at T0 must now carry the
        // previous day; "many" leaves that seed as it was. For "-1" the list is empty and the
        // check below has nothing to compare.
        var expected = text == "many" ? T0 : Tiles.DailyChallenge.PreviousDayStartTime;
        Assert.All(dates, d => Assert.Equal(expected, d));
        Assert.Equal(text != "many", ScrapbookScreenState.LoadStored(3).Segments is { Count: 3 });
        if (text != "many") Assert.Equal(kit.Model.CurrentScrapbook!.CurrentPictureIndex, kit.Model.CurrentScrapbook.LastFocusedPictureIndex);
    }

    [Fact]
    public void WithoutALiveSeasonTheSegmentControlsDoNothing()
    {
        using var kit = new DailyChallengeKit(T0);
        var helper = new DebugHelper(kit.Records, kit.Inventory, new GameModel(new GameTimeStopwatches()), null, []) { DailyChallenge = kit.Model };
        helper.SetDcSegmentsWon("2");
        Assert.Equal(0, helper.GetPassedDcSegmentsNumber());
    }
}
