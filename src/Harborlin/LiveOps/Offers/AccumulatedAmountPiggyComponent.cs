/*
 * Writes one amount of a piggy bank to a label each time PiggyBankContainerComponent populates its
 * parts.
 */
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>The bank's "accumulated_amount", with two decimals.</summary>
public sealed class AccumulatedAmountPiggyComponent : BaseContainerElementComponent<PiggyBankContainerLayoutValue>
{
    public Label? Text { get; set; }

    protected override void PopulateInternal(PiggyBankContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        // The format has no group separators: 1234.5 shows as "1234.50".
        if (Text is not null) Text.Text = OfferArithmetic.Amount(value.AccumulatedAmount);
    }
}
