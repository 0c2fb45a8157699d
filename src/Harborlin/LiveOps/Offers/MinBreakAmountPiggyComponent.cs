using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>The bank's "min_break_amount" (the least it can be broken at), with two decimals.</summary>
public sealed class MinBreakAmountPiggyComponent : BaseContainerElementComponent<PiggyBankContainerLayoutValue>
{
    public Label? Text { get; set; }

    protected override void PopulateInternal(PiggyBankContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Text is not null) Text.Text = OfferArithmetic.Amount(value.MinAmount);
    }
}
