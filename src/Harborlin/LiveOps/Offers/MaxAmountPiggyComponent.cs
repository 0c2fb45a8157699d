/*
 * Writes the bank's upper limit to a label each time PiggyBankContainerComponent populates its
 * parts.
 */
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>The bank's "max_amount", with two decimals.</summary>
public sealed class MaxAmountPiggyComponent : BaseContainerElementComponent<PiggyBankContainerLayoutValue>
{
    public Label? Text { get; set; }

    protected override void PopulateInternal(PiggyBankContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        // Without a label nothing is written; 50 shows as "50.00".
        if (Text is not null) Text.Text = OfferArithmetic.Amount(value.MaxAmount);
    }
}
