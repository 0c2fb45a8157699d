namespace Tiles;

/// <summary>One segment as the scrapbook screen shows it.</summary>
public sealed class DailyChallengeSegmentModel
{
    public DailyChallengeSegmentState State { get; set; }
}
