namespace Harborlin.LiveOps;

/// <summary>The host's purchase and product services for offer pop-ups; this game gives none.</summary>
public interface ILiveOpsProcessDelegate
{
    bool HasCachedRewardedVideo { get; }

    Task<bool> MakePurchase(OfferContainerLayoutValue offer);

    LiveOpsStoreProductMetadata GetStoreProductMetadata(string storeProductId);

    LiveOpsProduct GetProduct(string productId);
}
