/*
 * Holds a product's rewards in a list that starts empty.
 */
namespace Harborlin.LiveOps;

public sealed class LiveOpsProduct
{
    public List<LiveOpsProductReward> Rewards { get; } = new();
}
