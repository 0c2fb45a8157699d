/*
 * Holds a reward's amount as a 64-bit integer, zero until set.
 */
namespace Harborlin.LiveOps;

public sealed class LiveOpsProductReward
{
    public long Quantity { get; set; }
}
