namespace Harborlin.LiveOps;

/// <summary>The store price of the offer's current price; hidden unless the offer is priced in the store.</summary>
public sealed class PriceOfferContainerComponent : BasePriceOfferContainerComponent
{
    protected override void PopulateInternal(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value.PriceType != PriceType.PriceReal)
        {
            Hide();
            return;
        }
        PopulatePrice(value.CurrentPrice?.StoreProductId ?? string.Empty, processDelegate);
    }
}
