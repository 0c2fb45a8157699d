namespace Tiles;

/// <summary>The goals figures of one game, as text.</summary>
public sealed class GoalsStateData
{
    public string? GoalsTilesPercent { get; set; }

    public string? GoalsAmount { get; set; }

    public string? GoalsTilesBreakdown { get; set; }

    public string? GoalsCompletedBreakdown { get; set; }
}
