using Newtonsoft.Json.Linq;

namespace Harborlin.LiveOps;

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
