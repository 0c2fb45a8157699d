/*
 * Sale terms of a shop item; a non-null Price overrides the item's own in CurrentPrice.
 */
namespace Harborlin.LiveOps;

public sealed class ShopItemSaleData
{
    public ShopItemPrice? Price { get; set; }

    public int Percents { get; set; }

    public float ExtraAmount { get; set; }

    public RoundingType ItemsRoundingType { get; set; }
}
