namespace Tiles;

/// <summary>A level that gives rewards: a level's own rewards, or a chapter's at its last level.</summary>
public sealed class LevelWithRewards
{
    public int LevelNumber { get; init; }

    /// <summary>True for a chapter's last level whose chapter has rewards.</summary>
    public bool IsChapterReward { get; init; }
}
