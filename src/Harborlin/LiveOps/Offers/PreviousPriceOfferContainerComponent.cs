namespace Harborlin.LiveOps;

/// <summary>Under a "price_cut" sale, the store price of the item's own price (the price before the cut); hidden otherwise.</summary>
public sealed class PreviousPriceOfferContainerComponent : BasePriceOfferContainerComponent
{
    protected override void PopulateInternal(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value.SaleType != SaleType.PriceCut)
        {
            Hide();
            return;
        }
        PopulatePrice(value.Price?.StoreProductId ?? string.Empty, processDelegate);
    }
}
