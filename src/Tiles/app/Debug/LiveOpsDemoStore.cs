#if DEBUG
using System.Globalization;
using System.Text.RegularExpressions;
using Harborlin.LiveOps;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;

namespace Tiles;

/// <summary>
/// For debug builds only ("--liveops-demo-store FILE"): a stand-in for the store a host would give offer creatives, so
/// the demo peer's offer campaign can be seen whole. Its store prices and product rewards come from FILE
/// ({"prices": {id: {"text", "amount", "currency"}}, "rewards": {id: [n, …]}}, at most 64 KB, every entry checked); a
/// rewarded video is ready while the game's own is; a purchase only says so in the log and succeeds. The game itself
/// gives creatives no store.
/// </summary>
public sealed partial class LiveOpsDemoStore(IReadOnlyDictionary<string, LiveOpsStoreProductMetadata> prices, IReadOnlyDictionary<string, long[]> rewards,
    Func<bool> videoReady) : ILiveOpsProcessDelegate
{
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxEntries = 64;
    public const int MaxTextLength = 32;
    public const long MaxQuantity = 1_000_000_000;

    /// <summary>The file of the command line's "--liveops-demo-store", or none.</summary>
    public static string? File { get; set; }

    static LiveOpsDemoStore() => StaticState.Register(() => File = null);

    public bool HasCachedRewardedVideo => videoReady();

    public Task<bool> MakePurchase(OfferContainerLayoutValue offer)
    {
        Log.Info("Demo store: \"" + offer.ProductId + "\" bought");
        return Task.FromResult(true);
    }

    public LiveOpsStoreProductMetadata GetStoreProductMetadata(string storeProductId) =>
        prices.TryGetValue(storeProductId, out var price) ? price : throw new InvalidOperationException("the demo store has no price for \"" + storeProductId + "\"");

    public LiveOpsProduct GetProduct(string productId)
    {
        if (!rewards.TryGetValue(productId, out var quantities)) throw new InvalidOperationException("the demo store has no product \"" + productId + "\"");
        var product = new LiveOpsProduct();
        foreach (var quantity in quantities) product.Rewards.Add(new LiveOpsProductReward { Quantity = quantity });
        return product;
    }

    /// <summary>The store of <paramref name="path"/>; none, with the reason logged, when the file is missing, too large or not as described.</summary>
    public static LiveOpsDemoStore? Load(string path, Func<bool> videoReady)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) throw new InvalidDataException("the file is missing or larger than " + MaxFileBytes + " bytes");
            var root = JObject.Parse(System.IO.File.ReadAllText(path));
            var prices = new Dictionary<string, LiveOpsStoreProductMetadata>(StringComparer.Ordinal);
            foreach (var (id, entry) in Entries(root["prices"]))
            {
                var token = entry as JObject ?? throw new InvalidDataException("the price of \"" + id + "\" is not an object");
                var text = Text(token["text"]) ?? throw new InvalidDataException("the price of \"" + id + "\" has no text");
                var currency = Text(token["currency"]);
                if (currency is null || !Currency().IsMatch(currency)) throw new InvalidDataException("the price of \"" + id + "\" has no currency code of three capitals");
                if (token["amount"] is not JValue { Type: JTokenType.Integer or JTokenType.Float } amount || (double)amount < 0 || (double)amount > 1e9)
                    throw new InvalidDataException("the price of \"" + id + "\" has no amount from 0 to 10⁹");
                prices[id] = new LiveOpsStoreProductMetadata { LocalizedPriceString = text, LocalizedPrice = (decimal)(double)amount, IsoCurrencyCode = currency };
            }
            var rewards = new Dictionary<string, long[]>(StringComparer.Ordinal);
            foreach (var (id, token) in Entries(root["rewards"]))
            {
                if (token is not JArray { Count: <= LiveOpsTemplateParts.MaxRewardItems } list
                    || list.Any(q => q is not JValue { Type: JTokenType.Integer } n || (long)n < 0 || (long)n > MaxQuantity))
                    throw new InvalidDataException("the rewards of \"" + id + "\" are not at most " + LiveOpsTemplateParts.MaxRewardItems + " quantities from 0 to 10⁹");
                rewards[id] = list.Select(q => (long)q).ToArray();
            }
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Demo store for creatives: {prices.Count} prices, {rewards.Count} products from '{path}'"));
            return new LiveOpsDemoStore(prices, rewards, videoReady);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or OverflowException)
        {
            Log.Error("The demo store '" + path + "' cannot be used: " + e.Message);
            return null;
        }
    }

    private static IEnumerable<(string Id, JToken Value)> Entries(JToken? token)
    {
        if (token is not JObject o || o.Count > MaxEntries) throw new InvalidDataException("\"prices\" and \"rewards\" must be objects of at most " + MaxEntries + " entries");
        foreach (var property in o.Properties())
        {
            if (property.Name.Length is 0 or > 128) throw new InvalidDataException("an id is empty or longer than 128 characters");
            yield return (property.Name, property.Value);
        }
    }

    private static string? Text(JToken? token) =>
        token is JValue { Type: JTokenType.String } v && (string?)v is { Length: > 0 and <= MaxTextLength } s && !s.Any(char.IsControl) ? s : null;

    [GeneratedRegex("^[A-Z]{3}$")]
    private static partial Regex Currency();
}
#endif
