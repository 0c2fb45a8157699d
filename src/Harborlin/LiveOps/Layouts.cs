using System.Globalization;
using System.Runtime.Serialization;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin.LiveOps;

/// <summary>The kinds of pop-up elements, written as their texts.</summary>
public enum ElementTypeManifest
{
    [EnumMember(Value = "text")] Text = 0,
    [EnumMember(Value = "container")] Container = 1,
    [EnumMember(Value = "button")] Button = 2,
    [EnumMember(Value = "offer_container")] OfferContainer = 3,
    [EnumMember(Value = "app_link_button")] AppLinkButton = 4,
    [EnumMember(Value = "piggy_offer_container")] PiggyOfferContainer = 5,
    [EnumMember(Value = "piggy_bank_container")] PiggyBankContainer = 6,
    [EnumMember(Value = "timer")] Timer = 7,
}

public enum ManifestCreativeType
{
    [EnumMember(Value = "none")] None = 0,
    [EnumMember(Value = "offer")] Offer = 1,
    [EnumMember(Value = "piggy")] Piggy = 2,
    [EnumMember(Value = "piggy_icon")] PiggyIcon = 3,
    [EnumMember(Value = "generic")] Generic = 4,
}

public enum ProductType { None = 0, CashProduct = 1, GameProduct = 2 }

public enum PriceType { None = 0, PriceReal = 1, PriceInGame = 2, Ads = 3, Cash = 4 }

public enum SaleType { None = 0, PriceCut = 1, MoreValue = 2, ExtraAmount = 3 }

public enum RoundingType { None = 0, RoundUp = 1, MathRound = 2, RoundDown = 3 }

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

    public static string Of(ElementTypeManifest kind) => ElementTypes.First(p => p.Value == kind).Key;

    public static ManifestCreativeType CreativeType(string? text) => text switch
    {
        "offer" => ManifestCreativeType.Offer, "piggy" => ManifestCreativeType.Piggy, "piggy_icon" => ManifestCreativeType.PiggyIcon,
        "generic" => ManifestCreativeType.Generic, _ => ManifestCreativeType.None,
    };

    internal static ProductType Product(string? text) => text switch { "cash_product" => ProductType.CashProduct, "game_product" => ProductType.GameProduct, _ => ProductType.None };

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

/// <summary>One entry of a creative's layout: the element it fills, by internal name.</summary>
public interface IElementLayout
{
    string Type { get; set; }

    string InternalName { get; set; }
}

/// <summary>An entry with a value.</summary>
public sealed class ElementLayout<T> : IElementLayout where T : class
{
    public T? Value { get; set; }

    public string Type { get; set; } = string.Empty;

    public string InternalName { get; set; } = string.Empty;
}

/// <summary>An entry of a kind without value ("button", "container") or of a kind no element knows.</summary>
public sealed class FallbackElementLayout : IElementLayout
{
    public string Type { get; set; } = string.Empty;

    public string InternalName { get; set; } = string.Empty;
}

public sealed class TextLayoutValue
{
    public string? Text { get; set; }
}

public sealed class TimerLayoutValue
{
    /// <summary>The end moment in Unix seconds.</summary>
    public long Timer { get; set; }

    public DateTime TimeStamp => DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(Timer, -62135596800L, 253402300799L)).UtcDateTime;
}

public sealed class AppLinkButtonLayoutValue
{
    public string? AppLink { get; set; }
}

public sealed class ShopItemPosition
{
    public int Row { get; set; }

    public int Column { get; set; }
}

public sealed class ShopItemPrice
{
    public string? StoreProductId { get; set; }

    /// <summary>The price's value ("value").</summary>
    public float Currency { get; set; }

    public float UsdCurrency => Currency;

    public int GameCurrency => (int)Currency;
}

public sealed class ShopItemSaleData
{
    public ShopItemPrice? Price { get; set; }

    public int Percents { get; set; }

    public float ExtraAmount { get; set; }

    public RoundingType ItemsRoundingType { get; set; }
}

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

public sealed class OfferContainerLayoutValue : ShopItem;

public sealed class PiggyOfferContainerLayoutValue : ShopItem;

public sealed class PiggyBankContainerLayoutValue
{
    public float AccumulatedAmount { get; set; }

    public float MaxAmount { get; set; }

    /// <summary>"min_break_amount".</summary>
    public float MinAmount { get; set; }
}

/// <summary>
/// Reads a creative's layout: each entry's record is chosen by its "type"; an entry that is not an object or has no
/// text "internal_name" is skipped with a log line, and a valued kind whose value has the wrong shape keeps no value.
/// </summary>
public static class LayoutReader
{
    public static List<IElementLayout> Read(IEnumerable<JObject>? entries, ILiveOpsLogger? logger = null)
    {
        var result = new List<IElementLayout>();
        if (entries is null) return result;
        foreach (var entry in entries)
        {
            if (entry is null) continue;
            var type = ShopItem.Text(entry["type"]) ?? string.Empty;
            var name = ShopItem.Text(entry["internal_name"]);
            if (name is null)
            {
                logger?.LogError("[HRLLiveOps] A layout entry of type \"" + type + "\" has no internal name; it is skipped");
                continue;
            }
            var value = entry["value"] as JObject;
            IElementLayout layout = type switch
            {
                "text" => new ElementLayout<TextLayoutValue> { Value = value is null ? null : new TextLayoutValue { Text = ShopItem.Text(value["text"]) } },
                "timer" => new ElementLayout<TimerLayoutValue> { Value = value?["timer"] is JValue { Type: JTokenType.Integer } t ? new TimerLayoutValue { Timer = (long)t } : null },
                "app_link_button" => new ElementLayout<AppLinkButtonLayoutValue> { Value = value is null ? null : new AppLinkButtonLayoutValue { AppLink = ShopItem.Text(value["app_link"]) } },
                "offer_container" => new ElementLayout<OfferContainerLayoutValue> { Value = value is null ? null : ShopItem.Read(value, new OfferContainerLayoutValue()) },
                "piggy_offer_container" => new ElementLayout<PiggyOfferContainerLayoutValue> { Value = value is null ? null : ShopItem.Read(value, new PiggyOfferContainerLayoutValue()) },
                "piggy_bank_container" => new ElementLayout<PiggyBankContainerLayoutValue>
                {
                    Value = value is null ? null : new PiggyBankContainerLayoutValue
                    {
                        AccumulatedAmount = ShopItem.Float(value["accumulated_amount"]), MaxAmount = ShopItem.Float(value["max_amount"]),
                        MinAmount = ShopItem.Float(value["min_break_amount"]),
                    },
                },
                _ => new FallbackElementLayout(),
            };
            layout.Type = type;
            layout.InternalName = name;
            result.Add(layout);
        }
        return result;
    }

    /// <summary>The distinct store product ids of the store-priced items, own price then sale price.</summary>
    public static string[] StoreProductIds(IEnumerable<ShopItem> items)
    {
        var ids = new List<string>();
        foreach (var item in items)
        {
            if (item.PriceType != PriceType.PriceReal) continue;
            if (item.Price?.StoreProductId is { } own && !ids.Contains(own)) ids.Add(own);
            if (item.Sale?.Price?.StoreProductId is { } sale && !ids.Contains(sale)) ids.Add(sale);
        }
        return ids.ToArray();
    }
}

/// <summary>
/// Texts from layouts: only the colour, bold and size tags are kept (any other tag is removed, its text stays), and
/// the text is cut to <see cref="MaxLength"/> characters.
/// </summary>
public static partial class LayoutText
{
    public const int MaxLength = 500;

    public static string Sanitize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var kept = Tag().Replace(text, m => Allowed().IsMatch(m.Value) ? m.Value : string.Empty);
        if (kept.Length <= MaxLength) return kept;
        // Never cut inside a tag.
        var cut = kept[..MaxLength];
        var open = cut.LastIndexOf('<');
        if (open >= 0 && cut.IndexOf('>', open) < 0) cut = cut[..open];
        return cut;
    }

    [GeneratedRegex("</?[A-Za-z][^<>]*>")]
    private static partial Regex Tag();

    [GeneratedRegex("^<(/?b|/color|color=(#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?|[a-z]{3,10})|/size|size=[0-9]{1,3}(\\.[0-9]{1,2})?(%|em)?)>$")]
    private static partial Regex Allowed();
}

/// <summary>
/// The timer's text: under a day the whole hours and minutes left ("05h 12m"), from a day on the whole days and hours
/// ("02d 05h"), so a long offer reads at a glance and no day is dropped; "00h 00m" once the moment has passed.
/// </summary>
public static class TimerText
{
    public static string Format(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        var days = (long)remaining.TotalDays;
        return days > 0
            ? days.ToString("00", CultureInfo.InvariantCulture) + "d " + remaining.Hours.ToString("00", CultureInfo.InvariantCulture) + "h"
            : remaining.Hours.ToString("00", CultureInfo.InvariantCulture) + "h " + remaining.Minutes.ToString("00", CultureInfo.InvariantCulture) + "m";
    }
}

/// <summary>Text helpers of the offer and piggy-bank parts (invariant culture).</summary>
public static class OfferArithmetic
{
    /// <summary>The badge of a "more_value" sale: "percents" − 100, as "50%".</summary>
    public static string BadgeText(int percents) => (percents - 100).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>A reward's quantity, under "more_value" multiplied by percents / 100 and rounded half to even.</summary>
    public static long RewardQuantity(long quantity, ShopItem item) =>
        item.SaleType == SaleType.MoreValue && item.Sale is { } sale
            ? (long)Math.Round(quantity * (decimal)sale.Percents / 100m, MidpointRounding.ToEven)
            : quantity;

    public static string Quantity(long quantity) => quantity.ToString("N0", CultureInfo.InvariantCulture);

    public static string Amount(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>x + (y − x) × clamp(accumulated / max, 0, 1).</summary>
    public static float Progress(PiggyBankContainerLayoutValue value, float x = 0f, float y = 1f)
    {
        var ratio = value.MaxAmount > 0 ? Math.Clamp(value.AccumulatedAmount / value.MaxAmount, 0f, 1f) : 0f;
        return x + (y - x) * ratio;
    }
}
