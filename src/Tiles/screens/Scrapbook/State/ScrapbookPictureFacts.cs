namespace Tiles;

/// <summary>One picture of <see cref="ScrapbookSeasonFacts"/>.</summary>
public readonly record struct ScrapbookPictureFacts(int SegmentCount, bool HasRewards, bool UsesSegmentRewards);
