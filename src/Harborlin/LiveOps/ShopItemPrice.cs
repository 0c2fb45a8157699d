/*
 * Price of a shop item or its sale, with one number behind each currency view.
 */
namespace Harborlin.LiveOps;

public sealed class ShopItemPrice
{
    public string? StoreProductId { get; set; }

    /// <summary>The price's value ("value").</summary>
    public float Currency { get; set; }

    public float UsdCurrency => Currency;

    /// <summary>
    /// The cast drops the fraction: 4.99 gives 4.
    /// </summary>
    public int GameCurrency => (int)Currency;
}
