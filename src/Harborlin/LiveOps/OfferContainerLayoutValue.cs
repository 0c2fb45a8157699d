/*
 * Keeps ShopItem unchanged under its own type, by which CreativeModel.StoreProductIds picks out
 * offer containers.
 */
namespace Harborlin.LiveOps;

public sealed class OfferContainerLayoutValue : ShopItem;
