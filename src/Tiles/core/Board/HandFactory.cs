/*
 * Hands the same stopwatches to each new hand, so callers supply only the slot count and level
 * type.
 */
namespace Tiles;

/// <summary>Makes the hand of a new game.</summary>
public sealed class HandFactory
{
    private readonly IStopwatchesContainer stopwatches;

    public HandFactory(IStopwatchesContainer stopwatches) => this.stopwatches = stopwatches;

    public IHand Create(int maxTilesCount, LevelTypeConfig levelTypeConfig) => new Hand(maxTilesCount, levelTypeConfig, stopwatches);
}
