namespace Tiles;

/// <summary>A picture of a scrapbook as the game core reads it.</summary>
public interface IScrapbookPicture
{
    ScrapbookEventLevelConfig Config { get; }
}
