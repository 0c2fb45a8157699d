using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Harborlin.LiveOps;

/// <summary>A shop item (a catalog's or an offer container's value). Enum texts that cannot be read become None.</summary>
public class ShopItem
{
    public const string PriceTypeMember = "price_type";
    public const string SaleTypeMember = "sale_type";
    public const string ProductTypeMember = "product_type";
    public const string ItemsRoundTypeMember = "items_rounding_type";

    public ProductType ProductType { get; set; }
    public string? ProductId { get; set; }
    public string? Label { get; set; }
    public ShopItemPosition? Position { get; set; }
    public PriceType PriceType { get; set; }
    public ShopItemPrice? Price { get; set; }
    public string? IntentJWT { get; set; }
    public SaleType SaleType { get; set; }
    public ShopItemSaleData? Sale { get; set; }

    /// <summary>The sale's price when the item is on sale with a price, else its own.</summary>
    public ShopItemPrice? CurrentPrice => Sale?.Price ?? Price;

    /// <summary>Fills <paramref name="item"/> from a JSON object; members of the wrong shape stay unset.</summary>
    public static T Read<T>(JObject o, T item) where T : ShopItem
    {
        item.ProductType = LayoutNames.Product(Text(o[ProductTypeMember]));
        item.ProductId = Text(o["product_id"]);
        item.Label = Text(o["label"]);
        if (o["position"] is JObject p) item.Position = new ShopItemPosition { Row = Int(p["row"]), Column = Int(p["column"]) };
        item.PriceType = LayoutNames.Price(Text(o[PriceTypeMember]));
        item.Price = ReadPrice(o["price"]);
        item.IntentJWT = Text(o["intent_jwt"]);
        item.SaleType = LayoutNames.Sale(Text(o[SaleTypeMember]));
        if (o["sale"] is JObject s)
            item.Sale = new ShopItemSaleData
            {
                Price = ReadPrice(s["price"]), Percents = Int(s["percents"]), ExtraAmount = Float(s["extra_amount"]),
                ItemsRoundingType = LayoutNames.Rounding(Text(s[ItemsRoundTypeMember])),
            };
        return item;
    }

    private static ShopItemPrice? ReadPrice(JToken? t) =>
        t is JObject p ? new ShopItemPrice { StoreProductId = Text(p["store_product_id"]), Currency = Float(p["value"]) } : null;

    internal static string? Text(JToken? t) => t is JValue { Type: JTokenType.String } v ? (string?)v : null;

    internal static int Int(JToken? t) => Number(t) is { } d && !double.IsNaN(d) ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : 0;

    /// <summary>A number as a finite 32-bit float; 0 for anything else (NaN, infinities and numbers beyond its range too).</summary>
    internal static float Float(JToken? t) => Number(t) is { } d && (float)d is var f && float.IsFinite(f) ? f : 0f;

    // Integers too long for 64 bits read as big integers, which are no convertible numbers: they count as none.
    private static double? Number(JToken? t) => t is JValue { Type: JTokenType.Integer or JTokenType.Float, Value: IConvertible number }
        ? number.ToDouble(CultureInfo.InvariantCulture) : null;
}
