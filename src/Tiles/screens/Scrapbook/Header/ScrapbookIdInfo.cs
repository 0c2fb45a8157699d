namespace Tiles;

/// <summary>A page of the scrapbook screen: a season by id, or the more-adventures page.</summary>
public readonly record struct ScrapbookIdInfo(int Id, bool IsMoreAdventures)
{
    /// <summary>No page.</summary>
    public static readonly ScrapbookIdInfo Incorrect = new(-1, false);

    public static readonly ScrapbookIdInfo MoreAdventures = new(0, true);
}
