/*
 * Keeps ShopItem unchanged under its own type, which binds piggy-offer parts to their container.
 */
namespace Harborlin.LiveOps;

public sealed class PiggyOfferContainerLayoutValue : ShopItem;
