using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>Under a "more_value" sale, the product's plain rewards (what the offer gives without the sale); hidden otherwise.</summary>
public sealed class PreviousRewardOfferContainerComponent : RewardOfferContainerComponent
{
    protected override void PopulateInternal(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value.SaleType != SaleType.MoreValue)
        {
            Hide();
            return;
        }
        Show();
        FillRewards(value, processDelegate, scaled: false);
    }
}
