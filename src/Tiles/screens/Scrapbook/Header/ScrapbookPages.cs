using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// The pages of the scrapbook screen: the browsable seasons in display order (the current one last), then, while no
/// season is live, the more-adventures page. Pure: the lists and the displayed id are handed in.
/// </summary>
public static class ScrapbookPages
{
    public const string UnknownDisplayedError = "Unknown displayed scrapbook with id {0}, can't switch to different scrapbooks";

    /// <summary>-1 without a displayed season or ids; the index of the displayed id; -1, logged, when it is not listed.</summary>
    public static int GetDisplayedScrapbookIndex(IReadOnlyList<int> ids, int? displayedId)
    {
        if (displayedId is not { } id || ids.Count == 0) return -1;
        for (var i = 0; i < ids.Count; i++)
            if (ids[i] == id) return i;
        Log.Error(string.Format(CultureInfo.InvariantCulture, UnknownDisplayedError, id));
        return -1;
    }

    public static ScrapbookIdInfo GetNextScrapbookIdInfo(IReadOnlyList<int> ids, DailyChallengeStatus status, int? displayedId)
    {
        var i = GetDisplayedScrapbookIndex(ids, displayedId);
        if (i >= 0 && i + 1 < ids.Count) return new ScrapbookIdInfo(ids[i + 1], false);
        if (i >= 0 && i == ids.Count - 1 && status != DailyChallengeStatus.HasCurrentScrapbook) return ScrapbookIdInfo.MoreAdventures;
        return ScrapbookIdInfo.Incorrect;
    }

    /// <summary>From the empty page (nothing displayed) the previous page is the newest listed season.</summary>
    public static ScrapbookIdInfo GetPreviousScrapbookIdInfo(IReadOnlyList<int> ids, int? displayedId)
    {
        var k = displayedId is null ? ids.Count : GetDisplayedScrapbookIndex(ids, displayedId);
        return k - 1 >= 0 ? new ScrapbookIdInfo(ids[k - 1], false) : ScrapbookIdInfo.Incorrect;
    }

    public static bool HasNextPage(ScrapbookIdInfo next) => next.Id >= 0 || next.IsMoreAdventures;

    public static bool HasPreviousPage(ScrapbookIdInfo previous) => previous.Id >= 0;

    /// <summary>The dots: one a season, one more for the more-adventures page while no season is live; the displayed one selected.</summary>
    public static (int Count, int Selected) GetBreadcrumbs(IReadOnlyList<int> ids, DailyChallengeStatus status, int? displayedId)
    {
        var hasCurrent = status == DailyChallengeStatus.HasCurrentScrapbook;
        var count = hasCurrent ? ids.Count : ids.Count + 1;
        var displayed = GetDisplayedScrapbookIndex(ids, displayedId);
        var selected = displayed >= 0 ? displayed : hasCurrent ? ids.Count - 1 : ids.Count;
        return (count, selected);
    }
}
