using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>The win rate an adjustment works from and the ranges to look it up in.</summary>
public sealed class WinRateDifficultyAdjustmentParameters
{
    public WinRateDifficultyAdjustmentParameters(float winRate, List<DifficultyConfig>? difficultyRanges)
    {
        WinRate = winRate;
        DifficultyRanges = difficultyRanges;
    }

    /// <summary>In percent.</summary>
    public float WinRate { get; }

    public List<DifficultyConfig>? DifficultyRanges { get; }
}
