using Harborlin.LiveOps;
using LiveOpsPeer;

namespace Harborlin.Tests.LiveOps;

/// <summary>
/// A host's store for the peer's offer campaign: the gem pack in dollars, the coin chest in yen (a currency sign the
/// fonts lack), the products' rewards, a rewarded video the test makes ready or not, and purchases it answers.
/// </summary>
public sealed class ScriptedOfferHost : ILiveOpsProcessDelegate
{
    public static readonly IReadOnlyDictionary<string, LiveOpsStoreProductMetadata> Prices = new Dictionary<string, LiveOpsStoreProductMetadata>
    {
        ["com.example.gems_pack"] = new() { LocalizedPriceString = "$2.99", LocalizedPrice = 2.99m, IsoCurrencyCode = "USD" },
        ["com.example.coins_chest"] = new() { LocalizedPriceString = "1,200円", LocalizedPrice = 1200m, IsoCurrencyCode = "JPY" },
        ["com.example.coins_chest.sale"] = new() { LocalizedPriceString = "600円", LocalizedPrice = 600m, IsoCurrencyCode = "JPY" },
    };

    public static readonly IReadOnlyDictionary<string, long[]> Rewards = new Dictionary<string, long[]>
    {
        [PeerCreatives.MoreValueProduct] = [7, 9],
        [PeerCreatives.PriceCutProduct] = [2500],
        [PeerCreatives.VideoProduct] = [3],
    };

    public bool HasCachedRewardedVideo { get; set; }

    public bool PurchaseSucceeds { get; set; } = true;

    public List<OfferContainerLayoutValue> Purchases { get; } = new();

    public Task<bool> MakePurchase(OfferContainerLayoutValue offer)
    {
        Purchases.Add(offer);
        return Task.FromResult(PurchaseSucceeds);
    }

    public LiveOpsStoreProductMetadata GetStoreProductMetadata(string storeProductId) => Prices[storeProductId];

    public LiveOpsProduct GetProduct(string productId)
    {
        var product = new LiveOpsProduct();
        foreach (var quantity in Rewards[productId]) product.Rewards.Add(new LiveOpsProductReward { Quantity = quantity });
        return product;
    }
}
