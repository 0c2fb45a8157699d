/*
 * Checks the paging rules of ScrapbookPages as pure functions of the season ids, the status and
 * the displayed id, with no model or screen. Each row of Cases goes through one test, which asks
 * for the next page, the previous page and the dots and also checks that an error is logged for an
 * unknown id and for no other case.
 */
using Platform;
using Xunit;
using static Tiles.DailyChallengeStatus;

namespace Tiles.Tests.Screens.Scrapbook.State;

public sealed class ScrapbookPagesTests
{
    /// <summary>
    /// Takes the place of null in the table's plain int column; the test turns it back into null.
    /// </summary>
    private const int None = int.MinValue;

    /// <summary>
    /// Without a live season one dot is added for the empty page: two past seasons give 3 dots, no
    /// seasons give 1. With a live season the dots equal the ids.
    /// </summary>
    public static TheoryData<string, int[], DailyChallengeStatus, int, string, string, int, int> Cases => new()
    {
        // case, ids, status, displayed (None: the empty page), next, previous, dots, selected dot
        { "no season live, two past: the empty page", [1, 2], NoCurrentHasPast, None, "none", "2", 3, 2 },
        { "the newest past season leads to more adventures", [1, 2], NoCurrentHasPast, 2, "more", "1", 3, 1 },
        { "the oldest past season", [1, 2], NoCurrentHasPast, 1, "2", "none", 3, 0 },
        { "two past and the live one, on the live one", [1, 2, 3], HasCurrentScrapbook, 3, "none", "2", 3, 2 },
        { "two past and the live one, on a past one", [1, 2, 3], HasCurrentScrapbook, 2, "3", "1", 3, 1 },
        { "the live one and nothing displayed yet", [1, 2, 3], HasCurrentScrapbook, None, "none", "3", 3, 2 },
        { "locked: no seasons", [], NoScrapbooksOnline, None, "none", "none", 1, 0 },
        { "an unknown id behaves as nothing displayed", [1, 2], NoCurrentHasPast, 9, "none", "none", 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pages_dots_and_arrows(string name, int[] ids, DailyChallengeStatus status, int displayed, string next, string previous, int dots, int selected)
    {
        int? id = displayed == None ? null : displayed;
        using var log = Log.Capture();

        var nextInfo = ScrapbookPages.GetNextScrapbookIdInfo(ids, status, id);
        var previousInfo = ScrapbookPages.GetPreviousScrapbookIdInfo(ids, id);

        // Assert.True is used because it takes a message, which names the failing case.
        Assert.True(next == Describe(nextInfo), name + ": next " + Describe(nextInfo));
        Assert.True(previous == Describe(previousInfo), name + ": previous " + Describe(previousInfo));
        Assert.Equal(next != "none", ScrapbookPages.HasNextPage(nextInfo));
        Assert.Equal(previous != "none", ScrapbookPages.HasPreviousPage(previousInfo));
        Assert.Equal((dots, selected), ScrapbookPages.GetBreadcrumbs(ids, status, id));
        // Null is not unknown: the empty page must log no error.
        var unknown = id is { } known && !ids.Contains(known);
        Assert.Equal(unknown, log.Contains(LogLevel.Error, $"Unknown displayed scrapbook with id {displayed}, can't switch to different scrapbooks"));
    }

    /// <summary>
    /// The more-adventures flag is tested before the id, so a negative id on that page is not read
    /// as "none".
    /// </summary>
    private static string Describe(ScrapbookIdInfo info) =>
        info.IsMoreAdventures ? "more" : info.Id < 0 ? "none" : info.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
