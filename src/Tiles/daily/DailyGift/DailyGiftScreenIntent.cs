namespace Tiles;

/// <summary>What the daily-gift screen shows: the power-ups of the gift.</summary>
public sealed class DailyGiftScreenIntent
{
    public RewardResultData RewardResultData { get; set; } = new();
}
