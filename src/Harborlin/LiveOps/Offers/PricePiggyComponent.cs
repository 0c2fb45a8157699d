using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>The price of breaking the bank: the item's price value, with two decimals.</summary>
public sealed class PricePiggyComponent : BaseContainerElementComponent<PiggyOfferContainerLayoutValue>
{
    public Label? Text { get; set; }

    protected override void PopulateInternal(PiggyOfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Text is not null) Text.Text = OfferArithmetic.Amount(value.Price?.Currency ?? 0f);
    }
}
