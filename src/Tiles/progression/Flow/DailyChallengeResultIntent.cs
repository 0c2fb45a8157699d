namespace Tiles;

/// <summary>What the daily challenge's result screen opens with.</summary>
public sealed class DailyChallengeResultIntent : BaseResultIntent
{
    /// <summary>The screen goes back by itself after the win overlay (set for a win).</summary>
    public bool ShouldReturnToMap { get; set; }
}
