/*
 * Maps layout and shop texts to enum values, through a table for element kinds and a switch for
 * each of the other enums. Matching is exact and case-sensitive, so "offer" gives Offer but
 * "Offer" gives None. Null also ends in None in the switches. The table has no such fallback, so
 * whoever looks up a kind must handle a missing key.
 */
namespace Harborlin.LiveOps;

/// <summary>The texts of the element kinds and of the shop item's enums; an unknown text reads as None.</summary>
public static class LayoutNames
{
    public static readonly IReadOnlyDictionary<string, ElementTypeManifest> ElementTypes = new Dictionary<string, ElementTypeManifest>(StringComparer.Ordinal)
    {
        ["text"] = ElementTypeManifest.Text, ["container"] = ElementTypeManifest.Container, ["button"] = ElementTypeManifest.Button,
        ["offer_container"] = ElementTypeManifest.OfferContainer, ["app_link_button"] = ElementTypeManifest.AppLinkButton,
        ["piggy_offer_container"] = ElementTypeManifest.PiggyOfferContainer, ["piggy_bank_container"] = ElementTypeManifest.PiggyBankContainer,
        ["timer"] = ElementTypeManifest.Timer,
    };

    /// <summary>
    /// Searches the table by value, so Timer gives "timer"; First throws InvalidOperationException
    /// for a kind without an entry.
    /// </summary>
    public static string Of(ElementTypeManifest kind) => ElementTypes.First(p => p.Value == kind).Key;

    public static ManifestCreativeType CreativeType(string? text) => text switch
    {
        "offer" => ManifestCreativeType.Offer, "piggy" => ManifestCreativeType.Piggy, "piggy_icon" => ManifestCreativeType.PiggyIcon,
        "generic" => ManifestCreativeType.Generic, _ => ManifestCreativeType.None,
    };

    internal static ProductType Product(string? text) => text switch { "cash_product" => ProductType.CashProduct, "game_product" => ProductType.GameProduct, _ => ProductType.None };

    /// <summary>
    /// "store_product" becomes PriceReal, the one price type whose ids LayoutReader.StoreProductIds
    /// collects; an item whose text falls to None contributes no ids.
    /// </summary>
    internal static PriceType Price(string? text) => text switch
    {
        "store_product" => PriceType.PriceReal, "in_game_currency" => PriceType.PriceInGame, "ads" => PriceType.Ads, "cash" => PriceType.Cash, _ => PriceType.None,
    };

    internal static SaleType Sale(string? text) => text switch
    {
        "price_cut" => SaleType.PriceCut, "more_value" => SaleType.MoreValue, "extra_amount" => SaleType.ExtraAmount, _ => SaleType.None,
    };

    internal static RoundingType Rounding(string? text) => text switch
    {
        "round_up" => RoundingType.RoundUp, "math_round" => RoundingType.MathRound, "round_down" => RoundingType.RoundDown, _ => RoundingType.None,
    };
}
