using System.Numerics;
using System.Text;
using Harborlin;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace DailyContent;

/// <summary>
/// The demo live-operations peer's content folder (its README describes the layout): a catalog, campaign rules,
/// generic creatives with painted art (one sharing another's bundle, one with an offer container, one whose bundle the
/// peer does not have), and below "files/" a second events file whose current seasons gain a picture, with the bundles
/// it names and the peer-only category look.
/// </summary>
public static class PeerContent
{
    public const string SecondEventsFile = "files/events/seasons_more.json";
    public const string CreativeBundle = "tiles_welcome";
    public const string OfferBundle = LiveOpsPeer.PeerCreatives.OffersBundle;

    /// <summary>The demo store the debug build reads for the offer campaign ("--liveops-demo-store").</summary>
    public const string DemoStoreFile = "demo-store.json";
    public const string MissingBundle = "tiles_missing";

    /// <summary>The seasons of the second file: the first three, each with one more picture, from bundles on the peer.</summary>
    public const int SeasonsWithMore = 3;

    /// <summary>A fixed end for the creatives' timers (1 January 2028, Unix seconds), so the files stay the same.</summary>
    public const long TimerEnd = 1830297600;

    public static string PlusBundle(SeasonTheme theme) => theme.MainBundle + "_plus";

    public static void Add(ContentSet set)
    {
        var dir = ContentSet.PeerDir + "/";
        Json(set, dir + "catalog.json", Catalog());
        Json(set, dir + "campaigns.json", JObject.Parse("""
            {"rules": [
              {"trigger": "app_open", "creative": "welcome"},
              {"trigger": "saga_view", "argument": "map_views_counter", "from": 2, "creative": "second"},
              {"trigger": "saga_view", "argument": "map_views_counter", "from": 3, "creative": "offer_more_value"},
              {"trigger": "saga_view", "argument": "map_views_counter", "from": 3, "creative": "offer_price_cut"},
              {"trigger": "saga_view", "argument": "map_views_counter", "from": 3, "creative": "offer_video"},
              {"trigger": "saga_view", "argument": "map_views_counter", "from": 3, "creative": "piggy_bank"},
              {"trigger": "saga_view", "argument": "map_views_counter", "from": 6, "creative": "missing_art"}
            ]}
            """));
        Json(set, dir + "creatives/welcome.json", Generic(101, "welcome_campaign", "Welcome to Tiles!", "A new scrapbook season has started. Play a puzzle a day!", CreativeBundle));
        Json(set, dir + "creatives/second.json", Generic(102, "second_view_campaign", "Back again?", "Today's daily puzzle is waiting on the map.", CreativeBundle));
        // The offer campaign: an offer of each kind and a piggy bank, every part of both templates used.
        foreach (var model in LiveOpsPeer.PeerCreatives.OfferCampaign(TimerEnd, firstId: 105))
            Json(set, dir + "creatives/" + (string)model["config_ref"]! + ".json", model);
        Json(set, dir + DemoStoreFile, LiveOpsPeer.PeerCreatives.DemoStore());
        Json(set, dir + "creatives/missing_art.json", Generic(104, "missing_art_campaign", "Coming soon", "This pop-up's art is not on the server.", MissingBundle));
        set.Files[dir + "bundles/" + CreativeBundle + "/bundle"] = CreativeArt("popup_generic", new Color(0.36f, 0.62f, 0.98f), new Color(1f, 0.8f, 0.35f));
        set.Files[dir + "bundles/" + OfferBundle + "/bundle"] = OffersBundle();

        // The second events file: the first seasons again, each with one more picture, in bundles the peer serves.
        var seasons = new List<Harborlin.ProgressionEvents.ProgressionEventModel<Tiles.ScrapbookEventConfig, Tiles.ScrapbookEventLevelConfig>>();
        for (var n = 0; n < SeasonsWithMore; n++)
        {
            var theme = set.Themes[n % set.Themes.Count];
            var extraKey = theme.Theme.Key + "_extra";
            var extraPicture = new PictureContent(extraKey, theme.Pictures[0].Segments.Take(2).ToList(), theme.Pictures[0].PictureRewards, theme.Pictures[0].WinRates.Take(2).ToList());
            var start = SeasonContent.SeasonStart(n);
            seasons.Add(SeasonContent.Season(SeasonContent.FirstSeasonId + n, 1, start, start, start.AddDays(SeasonContent.SeasonDays).AddSeconds(-1), theme,
                [.. theme.Pictures, extraPicture], mainBundle: PlusBundle(theme.Theme)));
            var pictures = theme.Pictures.Select(p => Painter.Picture(theme.Theme, p.AssetKey)).ToList();
            set.AddPeerBundle(PlusBundle(theme.Theme), SeasonBundles.MainBundle(theme.Theme, theme.Pictures.Select(p => p.AssetKey).ToList(), pictures,
                [(extraKey, Painter.Picture(theme.Theme, extraKey))]));
        }
        set.Files[dir + SecondEventsFile] = Encoding.UTF8.GetBytes(SeasonContent.EventsText(new() { Events = seasons }));
        set.Files[dir + CategorySetFile] = set.Files[ContentSet.ResourcesDir + "/" + ContentSet.CategorySetName + ".json"];

        // What the demo game server names in its init answers: the second events file, the peer's bundles, and the
        // remote sections pointing at the peer's category set and setting push tags.
        var bundles = new JObject();
        foreach (var path in set.Files.Keys.Where(k => k.StartsWith(dir + "files/bundles/", StringComparison.Ordinal) && k.EndsWith(".bundle", StringComparison.Ordinal)))
        {
            var id = Path.GetFileNameWithoutExtension(path);
            bundles[id] = new JObject { ["url"] = ContentSet.PeerBundleUrl(id) };
        }
        Json(set, dir + GameServerDemoFile, new JObject
        {
            ["configs"] = new JObject { ["progression_events"] = SecondEventsUrl },
            ["asset_bundle_config"] = bundles,
            ["settings"] = new JObject
            {
                ["category_set"] = new JObject { ["url"] = ContentSet.PeerBase + "/" + CategorySetFile },
                ["one_signal_tags"] = new JArray
                {
                    new JObject { ["key"] = "dc_player", ["value"] = 1 },
                    new JObject { ["key"] = "demo_segment", ["value"] = 2 },
                },
            },
        });
    }

    /// <summary>The peer's copy of the category set, which the demo game server names.</summary>
    public const string CategorySetFile = "files/journal/category_set.json";

    /// <summary>The demo game server's init-answer sections (read by GameServerPeer --demo).</summary>
    public const string GameServerDemoFile = "game-server-demo.json";

    /// <summary>The address the demo game server names for the second events file.</summary>
    public static string SecondEventsUrl => ContentSet.PeerBase + "/" + SecondEventsFile;

    private static void Json(ContentSet set, string path, JObject value) =>
        set.Files[path] = Encoding.UTF8.GetBytes(value.ToString(Formatting.Indented).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n");

    private static JObject Catalog() => JObject.Parse("""
        {"id": 7, "config_ref": "catalog_tiles_demo", "sections": {"main": {"items": [
          {"product_type": "game_product", "product_id": "powerups_small", "label": "Starter pack", "position": {"row": 0, "column": 0},
           "price_type": "in_game_currency", "price": {"store_product_id": null, "value": 100}, "intent_jwt": "", "sale_type": "none", "sale": null},
          {"product_type": "game_product", "product_id": "powerups_large", "label": "Explorer pack", "position": {"row": 0, "column": 1},
           "price_type": "in_game_currency", "price": {"store_product_id": null, "value": 250}, "intent_jwt": "", "sale_type": "none", "sale": null}
        ]}}}
        """);

    private static JObject Generic(int id, string configRef, string title, string body, string bundle, string popup = "popup_generic") => new()
    {
        ["id"] = id,
        ["config_ref"] = configRef,
        ["internal_name"] = popup,
        ["file"] = new JObject
        {
            ["asset_bundle"] = new JObject { ["manifest_url"] = "{base}/content/" + bundle + "/manifest", ["url"] = "{base}/content/" + bundle + "/bundle" },
        },
        ["layout"] = new JArray
        {
            Entry("text", "title", new JObject { ["text"] = title }),
            Entry("text", "body", new JObject { ["text"] = body }),
            Entry("timer", "timer", new JObject { ["timer"] = TimerEnd }),
            Entry("app_link_button", "link", new JObject { ["app_link"] = "tiles://open/url/browser?url=https%3A%2F%2Fexample.com%2Ftiles" }),
            new JObject { ["type"] = "button", ["internal_name"] = "close" },
        },
    };

    private static JObject Entry(string type, string name, JObject value) => new() { ["type"] = type, ["internal_name"] = name, ["value"] = value };

    /// <summary>The offer campaign's bundle: the peer's offer and piggy-bank templates, each with painted art above its elements.</summary>
    private static byte[] OffersBundle()
    {
        var offer = JObject.Parse(LiveOpsPeer.PeerCreatives.OfferTemplateText);
        offer["art"] = "offer_art.png";
        var piggy = JObject.Parse(LiveOpsPeer.PeerCreatives.PiggyTemplateText);
        piggy["art"] = "piggy_art.png";
        return new AssetBundleBuilder()
            .AddTexture("offer_art.png", Banner("offer_art", new Color(0.55f, 0.35f, 0.9f), new Color(0.98f, 0.55f, 0.75f), piggyBank: false))
            .AddTexture("piggy_art.png", Banner("piggy_art", new Color(0.98f, 0.62f, 0.7f), new Color(1f, 0.82f, 0.4f), piggyBank: true))
            .AddText(LiveOpsPeer.PeerCreatives.OfferPopup + ".json", Indented(offer))
            .AddText(LiveOpsPeer.PeerCreatives.PiggyPopup + ".json", Indented(piggy))
            .Build();
    }

    private static string Indented(JObject o) => o.ToString(Formatting.Indented).Replace("\r\n", "\n", StringComparison.Ordinal);

    /// <summary>A wide banner: a gradient card with a ribbon of gems, or a round piggy bank with a coin slot and falling coins.</summary>
    private static Texture Banner(string name, Color top, Color bottom, bool piggyBank)
    {
        const int w = 600, h = 260;
        var p = TexturePainter.Create(w, h, name);
        var card = new Rect(10, 10, w - 20, h - 20);
        p.SoftShadow(card, 28, 12, new Color(0, 0, 0, 0.25f));
        p.LinearGradient(card, top, bottom, cornerRadius: 28);
        if (piggyBank)
        {
            var body = new Vector2(w / 2f, h / 2f + 10);
            p.Circle(body, 92, new Color(1f, 0.72f, 0.8f));
            p.Circle(body + new Vector2(84, -6), 30, new Color(1f, 0.62f, 0.72f));
            p.Circle(body + new Vector2(76, -10), 6, new Color(0.55f, 0.25f, 0.35f));
            p.Circle(body + new Vector2(92, -10), 6, new Color(0.55f, 0.25f, 0.35f));
            p.Circle(body + new Vector2(-40, -50), 10, new Color(0.3f, 0.18f, 0.22f));
            p.RoundedRect(new Rect(body.X - 30, body.Y + 70, 60, 12), 6, new Color(0.55f, 0.25f, 0.35f));
            for (var i = 0; i < 3; i++)
                p.Circle(new Vector2(body.X - 160 + i * 30, body.Y + 60 - i * 38), 22, new Color(1f, 0.82f, 0.25f));
        }
        else
        {
            for (var i = 0; i < 5; i++)
            {
                var at = new Vector2(w / 2f - 200 + i * 100, h / 2f + (i % 2 == 0 ? -16 : 18));
                p.Circle(at, 42, Color.White.WithAlpha(0.9f));
                p.Circle(at, 28, Color.Lerp(top, bottom, i / 4f));
                p.Circle(at + new Vector2(-9, -9), 8, Color.White.WithAlpha(0.8f));
            }
        }
        p.RoundedRectOutline(card, 28, 6, Color.White);
        return p.Done();
    }

    /// <summary>A creative's bundle: its painted art and the template document naming it and its colours.</summary>
    private static byte[] CreativeArt(string template, Color top, Color bottom)
    {
        const int w = 480, h = 320;
        var p = TexturePainter.Create(w, h, template);
        var card = new Rect(10, 10, w - 20, h - 20);
        p.SoftShadow(card, 28, 12, new Color(0, 0, 0, 0.3f));
        p.LinearGradient(card, top, bottom, cornerRadius: 28);
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.PI * 2 / 9;
            p.Circle(new Vector2(w / 2f + MathF.Cos(a) * 150, h / 2f + MathF.Sin(a) * 90), 14 + i % 3 * 6, Color.White.WithAlpha(0.35f));
        }
        p.RoundedRect(new Rect(w / 2f - 70, h / 2f - 50, 140, 100), 18, Color.White.WithAlpha(0.9f));
        p.Circle(new Vector2(w / 2f, h / 2f), 30, top);
        p.RoundedRectOutline(card, 28, 6, Color.White);
        var document = new JObject
        {
            ["template"] = template, ["art"] = "art.png", ["title_color"] = "#FFFFFFFF", ["body_color"] = "#FFFFFFFF",
            ["button_color"] = bottom.ToHex(),
        };
        return new AssetBundleBuilder()
            .AddTexture("art.png", p.Done())
            .AddText(template + ".json", document.ToString(Formatting.Indented).Replace("\r\n", "\n", StringComparison.Ordinal))
            .Build();
    }
}
