using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>What breaking the bank gives: the item's price value plus the sale's extra amount, with two decimals.</summary>
public sealed class CurrentRewardPiggyComponent : BaseContainerElementComponent<PiggyOfferContainerLayoutValue>
{
    public Label? Text { get; set; }

    protected override void PopulateInternal(PiggyOfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Text is not null) Text.Text = OfferArithmetic.Amount((value.Price?.Currency ?? 0f) + (value.Sale?.ExtraAmount ?? 0f));
    }
}
