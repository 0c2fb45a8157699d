using Harborlin.LiveOps;
using LiveOpsPeer;

namespace Harborlin.Tests.LiveOps;

/// <summary>
/// A host's store for the peer's offer campaign (its prices and rewards, <see cref="PeerCreatives.StorePrices"/>), a
/// rewarded video the test makes ready or not, and purchases it answers.
/// </summary>
public sealed class ScriptedOfferHost : ILiveOpsProcessDelegate
{
    public bool HasCachedRewardedVideo { get; set; }

    public bool PurchaseSucceeds { get; set; } = true;

    public List<OfferContainerLayoutValue> Purchases { get; } = new();

    public Task<bool> MakePurchase(OfferContainerLayoutValue offer)
    {
        Purchases.Add(offer);
        return Task.FromResult(PurchaseSucceeds);
    }

    public LiveOpsStoreProductMetadata GetStoreProductMetadata(string storeProductId)
    {
        var (text, amount, currency) = PeerCreatives.StorePrices[storeProductId];
        return new LiveOpsStoreProductMetadata { LocalizedPriceString = text, LocalizedPrice = amount, IsoCurrencyCode = currency };
    }

    public LiveOpsProduct GetProduct(string productId)
    {
        var product = new LiveOpsProduct();
        foreach (var quantity in PeerCreatives.ProductRewards[productId]) product.Rewards.Add(new LiveOpsProductReward { Quantity = quantity });
        return product;
    }
}
