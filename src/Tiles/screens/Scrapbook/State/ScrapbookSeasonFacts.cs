namespace Tiles;

/// <summary>
/// One season as the scrapbook screen's change logic needs it: the segment counts and reward kinds of its pictures,
/// where its progress stands and whether a reward of its last won segment is still pending.
/// </summary>
public sealed record ScrapbookSeasonFacts
{
    public int Id { get; init; }

    public IReadOnlyList<ScrapbookPictureFacts> Pictures { get; init; } = [];

    /// <summary>The number of segments won (the index of the segment to play next).</summary>
    public int CurrentSegmentIndex { get; init; }

    /// <summary>The state of that segment now (Completed once every segment is won).</summary>
    public DailyChallengeSegmentState CurrentSegmentState { get; init; }

    /// <summary>A reward of the last won segment waits to be given.</summary>
    public bool HasCurrentRewards { get; init; }

    /// <summary>The season is the one live today.</summary>
    public bool IsCurrent { get; init; }

    public int LastFocusedPictureIndex { get; init; }

    public int Length => Pictures.Sum(p => p.SegmentCount);

    public bool AllSegmentsPassed => CurrentSegmentIndex >= Length;

    public int MaxWonSegmentIndex => CurrentSegmentIndex - 1;

    public (int Picture, int InPicture) GetSegmentInfo(int segmentIndex) =>
        Scrapbook.GetSegmentInfo(Pictures.Select(p => p.SegmentCount).ToList(), segmentIndex);

    public int CurrentPictureIndex => GetSegmentInfo(CurrentSegmentIndex).Picture;

    public int CurrentSegmentInPicture => GetSegmentInfo(CurrentSegmentIndex).InPicture;

    public int GetPictureIndexForSegment(int segmentIndex) => GetSegmentInfo(segmentIndex).Picture;

    /// <summary>The facts of a season as it stands now.</summary>
    public static ScrapbookSeasonFacts From(Scrapbook scrapbook, bool isCurrent, bool hasCurrentRewards) => new()
    {
        Id = scrapbook.Id,
        Pictures = scrapbook.Pictures.Select(p => new ScrapbookPictureFacts(
            p.Config?.Segments?.Count ?? 0, RewardProcessor.HasRewards(p), RewardExtensions.UsesSegmentRewards(p))).ToList(),
        CurrentSegmentIndex = scrapbook.CurrentSegmentIndex,
        CurrentSegmentState = scrapbook.GetCurrentSegmentState(),
        HasCurrentRewards = hasCurrentRewards,
        IsCurrent = isCurrent,
        LastFocusedPictureIndex = scrapbook.LastFocusedPictureIndex,
    };
}
