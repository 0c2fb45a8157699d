using Newtonsoft.Json.Linq;

namespace LiveOpsPeer;

/// <summary>
/// Creative models the peer answers: the two of the default rules and the odd ones tests script with
/// <see cref="LiveOpsPeerServer.AnswerNextCampaigns"/>. Addresses are written with "{base}", the peer's address.
/// </summary>
public static class PeerCreatives
{
    public const string WelcomeName = "welcome";
    public const string SecondName = "second";

    /// <summary>The bundle the default creatives name ("{base}/content/generic/...").</summary>
    public const string GenericBundle = "generic";

    /// <summary>The pop-up template inside the generic bundle.</summary>
    public const string GenericPopup = "popup_generic";

    /// <summary>An app link that opens an https page in the browser.</summary>
    public const string BrowserLink = "tiles://open/url/browser?url=https%3A%2F%2Fexample.com%2Ftiles";

    public static IEnumerable<(string Name, JObject Model)> Defaults()
    {
        yield return (WelcomeName, Generic(1, "welcome_campaign", "Welcome to Tiles!", "Match three alike to clear the board.", 2 * 3600));
        yield return (SecondName, Generic(2, "second_view_campaign", "Back again?", "A new daily puzzle waits on the map.", 26 * 3600));
    }

    /// <summary>
    /// A generic creative: title, body, a timer <paramref name="timerSeconds"/> from now (Unix seconds, fixed when the
    /// model is made), an app-link button and the close button, in bundle <paramref name="bundle"/>.
    /// </summary>
    public static JObject Generic(int id, string configRef, string title, string body, long timerSeconds,
        string bundle = GenericBundle, string popup = GenericPopup, string link = BrowserLink) => new()
    {
        ["id"] = id,
        ["config_ref"] = configRef,
        ["internal_name"] = popup,
        ["file"] = File(bundle),
        ["layout"] = new JArray
        {
            Text("title", title),
            Text("body", body),
            Timer("timer", DateTimeOffset.UtcNow.ToUnixTimeSeconds() + timerSeconds),
            AppLink("link", link),
            new JObject { ["type"] = "button", ["internal_name"] = "close" },
        },
    };

    public static JObject File(string bundle) => new()
    {
        ["asset_bundle"] = new JObject
        {
            ["manifest_url"] = "{base}/content/" + bundle + "/manifest",
            ["url"] = "{base}/content/" + bundle + "/bundle",
        },
    };

    public static JObject Text(string name, string text) => Entry("text", name, new JObject { ["text"] = text });

    public static JObject Timer(string name, long unixSeconds) => Entry("timer", name, new JObject { ["timer"] = unixSeconds });

    public static JObject AppLink(string name, string link) => Entry("app_link_button", name, new JObject { ["app_link"] = link });

    public static JObject Entry(string type, string name, JToken? value)
    {
        var entry = new JObject { ["type"] = type, ["internal_name"] = name };
        if (value is not null) entry["value"] = value;
        return entry;
    }

    /// <summary>Two "title" entries: the first one fills the element.</summary>
    public static JObject DuplicateNames(int id = 10) =>
        With(Generic(id, "duplicate_names", "First title", "Body", 3600), Text("title", "Second title"));

    /// <summary>Entries of a type no element knows, and an enum text no reader knows.</summary>
    public static JObject UnknownTypes(int id = 11) =>
        With(Generic(id, "unknown_types", "Unknown types", "Body", 3600),
            Entry("hologram", "hologram", new JObject { ["beam"] = 3 }),
            Entry("offer_container", "odd_offer", Offer("rocket_launcher", "bitcoin")));

    /// <summary>A timer that ended an hour ago.</summary>
    public static JObject PastTimer(int id = 12) => Generic(id, "past_timer", "Too late", "This offer ended.", -3600);

    /// <summary>App-link buttons with a "javascript:" and a "file:" link.</summary>
    public static JObject UnsafeLinks(int id = 13) =>
        With(Generic(id, "unsafe_links", "Links", "Body", 3600, link: "javascript:alert(1)"),
            AppLink("file_link", "file:///etc/passwd"));

    /// <summary>An offer container priced in the store (needs a purchase service, which the game does not have).</summary>
    public static JObject OfferContainer(int id = 14) =>
        With(Generic(id, "offer", "Special offer", "Body", 3600, popup: "popup_offer"),
            Entry("offer_container", "offer", Offer("store_product", "price_cut")));

    /// <summary>A creative whose template ("popup_no_close" in the generic bundle) has no close button.</summary>
    public static JObject NoCloseButton(int id = 15) => Generic(id, "no_close", "No close", "Body", 3600, popup: "popup_no_close");

    /// <summary>A creative whose bundle the peer does not have (404 for ever unless one is added).</summary>
    public static JObject MissingBundle(int id = 16) => Generic(id, "missing_bundle", "Missing", "Body", 3600, bundle: "missing");

    /// <summary>The bundle of the offer campaign's templates ("{base}/content/offers/...").</summary>
    public const string OffersBundle = "offers";

    /// <summary>The offer template: a title, a countdown and an offer with every offer part, two reward items.</summary>
    public const string OfferPopup = "popup_offer_parts";

    /// <summary>The piggy-bank template: a title, a text and a group holding the bank and its offer, every part of each.</summary>
    public const string PiggyPopup = "popup_piggy";

    public const string OfferTemplateText = """
        {"type": "offer", "elements": [
          {"type": "text", "internal_name": "title", "style": "title", "description": "The offer's name"},
          {"type": "timer", "internal_name": "timer", "description": "When the offer ends"},
          {"type": "offer_container", "internal_name": "offer", "description": "What the offer gives and for how much",
           "parts": ["badge", "reward", "previous_reward", "previous_price", "price", "button"], "reward_items": 2},
          {"type": "close", "internal_name": "close"}
        ]}
        """;

    public const string PiggyTemplateText = """
        {"type": "piggy", "elements": [
          {"type": "text", "internal_name": "title", "style": "title"},
          {"type": "text", "internal_name": "body"},
          {"type": "container", "internal_name": "bank", "description": "The bank and breaking it", "elements": [
            {"type": "piggy_bank_container", "internal_name": "piggy", "description": "How full the bank is",
             "parts": ["slider", "progress", "accumulated_amount", "max_amount", "min_break_amount"], "interpolation": [0.05, 1]},
            {"type": "piggy_offer_container", "internal_name": "piggy_offer", "description": "What breaking it gives and costs",
             "parts": ["current_reward", "price"]}
          ]},
          {"type": "close", "internal_name": "close"}
        ]}
        """;

    public const string MoreValueProduct = "gems_pack";
    public const string PriceCutProduct = "coins_chest";
    public const string VideoProduct = "hint_bundle";

    /// <summary>
    /// The offer campaign: a "more_value" offer (50 % more of its product's rewards, a store price), a "price_cut"
    /// offer (its store price before and after the cut), an offer bought with a rewarded video, and a piggy bank with
    /// its offer. <paramref name="timerEnd"/> is the offers' end in Unix seconds (fixed for files that must stay the same).
    /// </summary>
    public static JObject[] OfferCampaign(long? timerEnd = null, int firstId = 30)
    {
        var end = timerEnd ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5 * 3600;
        return
        [
            OfferModel(firstId, "offer_more_value", "Gem pack", end, new JObject
            {
                ["product_type"] = "cash_product", ["product_id"] = MoreValueProduct, ["label"] = "Gem pack", ["position"] = Position(0, 0),
                ["price_type"] = "store_product", ["price"] = Price("com.example.gems_pack", 2.99), ["intent_jwt"] = "",
                ["sale_type"] = "more_value", ["sale"] = new JObject { ["price"] = null, ["percents"] = 150, ["extra_amount"] = 0, ["items_rounding_type"] = "math_round" },
            }),
            OfferModel(firstId + 1, "offer_price_cut", "Coin chest", end, new JObject
            {
                ["product_type"] = "cash_product", ["product_id"] = PriceCutProduct, ["label"] = "Coin chest", ["position"] = Position(0, 1),
                ["price_type"] = "store_product", ["price"] = Price("com.example.coins_chest", 9.99), ["intent_jwt"] = "",
                ["sale_type"] = "price_cut", ["sale"] = new JObject { ["price"] = Price("com.example.coins_chest.sale", 4.99), ["percents"] = 50, ["extra_amount"] = 0, ["items_rounding_type"] = "none" },
            }),
            OfferModel(firstId + 2, "offer_video", "Free hints", end, new JObject
            {
                ["product_type"] = "game_product", ["product_id"] = VideoProduct, ["label"] = "Free hints", ["position"] = Position(1, 0),
                ["price_type"] = "ads", ["price"] = Price(null, 0), ["intent_jwt"] = "", ["sale_type"] = "none", ["sale"] = null,
            }),
            PiggyBank(firstId + 3),
        ];
    }

    /// <summary>
    /// What a host's store answers for the offer campaign (the game has no store; tests and the debug build's demo store
    /// stand in): the store prices by store product id (the text, the amount, the ISO currency code; the coin chest in
    /// yen, a sign the game's font lacks) and the rewards of each product.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Text, decimal Amount, string Currency)> StorePrices =
        new Dictionary<string, (string, decimal, string)>(StringComparer.Ordinal)
        {
            ["com.example.gems_pack"] = ("$2.99", 2.99m, "USD"),
            ["com.example.coins_chest"] = ("1,200円", 1200m, "JPY"),
            ["com.example.coins_chest.sale"] = ("600円", 600m, "JPY"),
        };

    public static readonly IReadOnlyDictionary<string, long[]> ProductRewards = new Dictionary<string, long[]>(StringComparer.Ordinal)
    {
        [MoreValueProduct] = [7, 9],
        [PriceCutProduct] = [2500],
        [VideoProduct] = [3],
    };

    /// <summary>The store data above as the debug build's demo store reads it: {"prices": {id: {"text", "amount", "currency"}}, "rewards": {id: [n, …]}}.</summary>
    public static JObject DemoStore() => new()
    {
        ["prices"] = new JObject(StorePrices.Select(p => new JProperty(p.Key, new JObject { ["text"] = p.Value.Text, ["amount"] = p.Value.Amount, ["currency"] = p.Value.Currency }))),
        ["rewards"] = new JObject(ProductRewards.Select(p => new JProperty(p.Key, new JArray(p.Value)))),
    };

    /// <summary>A piggy bank 12.50 of 40.00 full that breaks from 20.00, and breaking it: 2.99 with 0.50 extra.</summary>
    public static JObject PiggyBank(int id) => new()
    {
        ["id"] = id,
        ["config_ref"] = "piggy_bank",
        ["internal_name"] = PiggyPopup,
        ["file"] = File(OffersBundle),
        ["layout"] = new JArray
        {
            Text("title", "Piggy bank"),
            Text("body", "Every win drops coins in. Break it open once it holds enough."),
            Entry("piggy_bank_container", "piggy", new JObject { ["accumulated_amount"] = 12.5, ["max_amount"] = 40, ["min_break_amount"] = 20 }),
            Entry("piggy_offer_container", "piggy_offer", new JObject
            {
                ["product_type"] = "game_product", ["product_id"] = "piggy_break", ["label"] = "Break the bank", ["position"] = Position(0, 0),
                ["price_type"] = "in_game_currency", ["price"] = Price(null, 2.99), ["intent_jwt"] = "",
                ["sale_type"] = "extra_amount", ["sale"] = new JObject { ["price"] = null, ["percents"] = 0, ["extra_amount"] = 0.5, ["items_rounding_type"] = "round_down" },
            }),
        },
    };

    private static JObject OfferModel(int id, string configRef, string title, long timerEnd, JObject offer) => new()
    {
        ["id"] = id,
        ["config_ref"] = configRef,
        ["internal_name"] = OfferPopup,
        ["file"] = File(OffersBundle),
        ["layout"] = new JArray { Text("title", title), Timer("timer", timerEnd), Entry("offer_container", "offer", offer) },
    };

    private static JObject Position(int row, int column) => new() { ["row"] = row, ["column"] = column };

    private static JObject Price(string? storeProductId, double value) =>
        new() { ["store_product_id"] = storeProductId is null ? JValue.CreateNull() : storeProductId, ["value"] = value };

    private static JObject Offer(string priceType, string saleType) => new()
    {
        ["product_type"] = "cash_product",
        ["product_id"] = "coins_1000",
        ["label"] = "1000 coins",
        ["position"] = new JObject { ["row"] = 0, ["column"] = 0 },
        ["price_type"] = priceType,
        ["price"] = new JObject { ["store_product_id"] = "com.example.coins1000", ["value"] = 4.99 },
        ["intent_jwt"] = "",
        ["sale_type"] = saleType,
        ["sale"] = new JObject
        {
            ["price"] = new JObject { ["store_product_id"] = "com.example.coins1000.sale", ["value"] = 2.99 },
            ["percents"] = 150,
            ["extra_amount"] = 0,
            ["items_rounding_type"] = "round_up",
        },
    };

    private static JObject With(JObject model, params JObject[] entries)
    {
        foreach (var entry in entries) ((JArray)model["layout"]!).Add(entry);
        return model;
    }
}
