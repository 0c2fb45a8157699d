namespace Tiles;

/// <summary>A scrapbook picture as the game core reads it.</summary>
public sealed record ScrapbookPicture(ScrapbookEventLevelConfig Config) : IScrapbookPicture;
