namespace Tiles;

/// <summary>The scrapbook screen's intent: the season to show; -1 is the live one.</summary>
public sealed class ScrapbookScreenIntent
{
    public int ScrapbookId { get; set; } = -1;
}
