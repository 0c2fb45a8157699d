/*
 * Holds a bank's amounts; OfferArithmetic.Progress counts a MaxAmount of zero or less as no
 * progress.
 */
namespace Harborlin.LiveOps;

public sealed class PiggyBankContainerLayoutValue
{
    public float AccumulatedAmount { get; set; }

    public float MaxAmount { get; set; }

    /// <summary>"min_break_amount".</summary>
    public float MinAmount { get; set; }
}
