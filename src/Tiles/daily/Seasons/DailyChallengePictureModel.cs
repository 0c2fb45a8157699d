/*
 * Carries one picture's display state, filled by Scrapbook.GetPictureModels from the season's
 * progress.
 */
using Platform.Rendering;

namespace Tiles;

/// <summary>One picture as the scrapbook screen shows it.</summary>
public sealed class DailyChallengePictureModel
{
    public bool HasRewards { get; set; }

    public bool ShouldShowCounter { get; set; }

    /// <summary>
    /// Also true for a picture without segments, since 0 completed equals 0.
    /// </summary>
    public bool IsCompleted { get; set; }

    public Sprite? Sprite { get; set; }

    public bool ShouldGlare { get; set; }

    public DailyChallengeSegmentModel[] Segments { get; set; } = [];

    public int CompletedSegments { get; set; }
}
