/*
 * Checks the parts of offer and piggy-bank popups, and the template documents they are built from.
 * For popup tests a CreativeRig receives campaign models from PeerCreatives, runs until settled,
 * and shows one creative, whose components are then read. ScriptedOfferHost, when passed in,
 * answers for prices, rewards, video readiness and purchases; leaving it out exercises the
 * hostless behaviour. The helpers boil a popup down to strings and nulls so that a table row can
 * describe it. The later tests need less: they inspect a manifest, the missing-glyph search, or
 * LiveOpsPopupDocument.Parse on literal JSON.
 */
using Harborlin.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.LiveOps;

/// <summary>The offer and piggy-bank parts, filled from the peer's offer campaign over HTTP, with and without a host.</summary>
/// <remarks>Its rig resets the process-wide state: with the other such tests, one at a time.</remarks>
[Collection("Global")]
public sealed class OfferPartsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the video flag starts false and purchases
    /// succeed until a test changes them, with no resetting needed.
    /// </summary>
    private readonly ScriptedOfferHost host = new();
    /// <summary>
    /// Stays null in tests that only parse or inspect text, hence the null check in Dispose. Any
    /// rig a test builds must be stored here, or it is not disposed when an assertion fails.
    /// </summary>
    private CreativeRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// The campaign must be answered before running until settled, since the creatives are looked
    /// up right after this returns. Call it once per test: a second call would replace the rig that
    /// Dispose knows about.
    /// </summary>
    private CreativeRig Rig(bool withHost)
    {
        rig = new CreativeRig(host: withHost ? host : null);
        rig.Answer(PeerCreatives.OfferCampaign());
        rig.RunUntilSettled();
        return rig;
    }

    /// <summary>
    /// Includes inactive objects because a hidden part is a valid result to test. Null means that
    /// the template has no such part. A base type also matches its derived components, so ask for
    /// the most specific one.
    /// </summary>
    private static T? Part<T>(LiveOpsPopupComponent popup) where T : class => popup.GameObject.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>The part's text, or null when the part is hidden.</summary>
    private static string? Shown(Platform.Scene.Component? part, Label? label) =>
        part is null ? "(none)" : part.GameObject.ActiveSelf ? label?.Text : null;

    /// <summary>
    /// Gives an empty array for a missing or hidden container and a null for each hidden slot. For
    /// example, ["3", null] is a visible container with two slots, of which only the first is
    /// filled.
    /// </summary>
    private static string?[] Items(RewardOfferContainerComponent? part) =>
        part is null || !part.GameObject.ActiveSelf ? [] : part.RewardsItemComponents.Select(i => i.GameObject.ActiveSelf ? i.RewardText!.Text : null).ToArray();

    /// <summary>
    /// A null text means that the part exists but is hidden. The price-cut row expects no badge
    /// even though the price halves, and the video row expects no price at all, since the button
    /// takes the offer through a rewarded video.
    /// </summary>
    public static TheoryData<string, string?, string?[], string?[], string?, string?, bool> Offers => new()
    {
        // config_ref, badge, rewards, rewards without the sale, price before the cut, price, button follows the video
        { "offer_more_value", "50%", ["10", "14"], ["7", "9"], null, "$2.99", false },
        { "offer_price_cut", null, ["2,500", null], [], "JPY 1200", "JPY 600", false },
        { "offer_video", null, ["3", null], [], null, null, true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Each_offer_part_fills_from_the_campaigns_offer_and_the_hosts_store(string configRef, string? badge, string?[] rewards, string?[] previousRewards,
        string? previousPrice, string? price, bool followsVideo)
    {
        var r = Rig(withHost: true);
        var popup = r.Show(r.Creatives.Single(c => c.ConfigRef == configRef))!;
        Assert.NotNull(popup);

        // Shown answers "(none)" for a part that is missing altogether. No row expects that text,
        // so a null in the table passes only when the part is there and hidden.
        Assert.Equal(badge, Shown(Part<BadgeOfferContainerComponent>(popup), Part<BadgeOfferContainerComponent>(popup)?.PercentText));
        // The previous-rewards part is itself a RewardOfferContainerComponent, so a plain search
        // would find both; it is filtered out here and read separately below.
        var reward = popup.GameObject.GetComponentsInChildren<RewardOfferContainerComponent>(true).Single(p => p is not PreviousRewardOfferContainerComponent);
        Assert.Equal(rewards, Items(reward));
        Assert.Equal(previousRewards, Items(Part<PreviousRewardOfferContainerComponent>(popup)));
        Assert.Equal(previousPrice, Shown(Part<PreviousPriceOfferContainerComponent>(popup), Part<PreviousPriceOfferContainerComponent>(popup)?.PriceText));
        Assert.Equal(price, Shown(Part<PriceOfferContainerComponent>(popup), Part<PriceOfferContainerComponent>(popup)?.PriceText));
        Assert.Equal(followsVideo, Part<ButtonOfferContainerComponent>(popup)!.FollowsRewardedVideo);
        // A price whose sign the label's font lacks shows the currency's code and the amount instead, and says so.
        foreach (var fallback in new[] { previousPrice, price }.Where(p => p?.StartsWith("JPY", StringComparison.Ordinal) == true))
            Assert.Contains(r.Host.Log.Entries, e => e.Message == "Missing characters 円 in string " + fallback);
    }

    [Fact]
    public void A_video_offers_button_is_usable_only_while_the_host_has_a_video_and_a_purchase_reports_the_action()
    {
        var r = Rig(withHost: true);
        var popup = r.Show(r.Creatives.Single(c => c.ConfigRef == "offer_video"))!;
        var button = Part<ButtonOfferContainerComponent>(popup)!.Button!;
        // The host starts without a cached video, so the button must be unusable from the moment
        // the popup shows.
        Assert.False(button.Interactable);
        host.HasCachedRewardedVideo = true;
        // The button picks up the host's flag while frames run. Without a frame after each change
        // the assertion would see the earlier state.
        r.Host.Frames(1);
        Assert.True(button.Interactable);
        host.HasCachedRewardedVideo = false;
        r.Host.Frames(1);
        Assert.False(button.Interactable);

        // A purchase the host refuses reports nothing; a completed one queues "creative_action" for the offer.
        var offer = Part<LiveOpsOfferContainerPopupComponent>(popup)!;
        host.PurchaseSucceeds = false;
        // The host returns an already completed task, so the outcome can be checked straight away
        // without running frames.
        offer.OnBuyOfferUI();
        Assert.DoesNotContain(r.Client.LiveOpsUser!.TriggerQueue, t => t.Key == "creative_action");
        host.PurchaseSucceeds = true;
        offer.OnBuyOfferUI();
        // Two recorded purchases show that the refused attempt did reach the host, so the absent
        // trigger came from its answer and not from a call that was never made.
        Assert.Equal([PeerCreatives.VideoProduct, PeerCreatives.VideoProduct], host.Purchases.Select(p => p.ProductId));
        var action = Assert.Single(r.Client.LiveOpsUser!.TriggerQueue, t => t.Key == "creative_action");
        // Convert.ToInt32 keeps the comparison independent of the numeric type in which the id was
        // queued.
        Assert.Equal(("offer", 32), ((string)action.Arguments["layout_internal_name"]!, Convert.ToInt32(action.Arguments["id"])));
    }

    [Fact]
    public void Without_a_host_offers_with_prices_or_rewards_cannot_show_and_the_piggy_bank_fills_its_parts()
    {
        var r = Rig(withHost: false);
        foreach (var configRef in new[] { "offer_more_value", "offer_price_cut", "offer_video" })
            Assert.Null(r.Show(r.Creatives.Single(c => c.ConfigRef == configRef)));
        // Every refused offer logs its own failure under the shared template name, so three
        // attempts give three entries.
        Assert.Equal(3, r.Host.Log.Entries.Count(e => e.Message == "[HRLLiveOps] Failed to instantiate popup \"" + PeerCreatives.OfferPopup + "\""));

        var popup = r.Show(r.Creatives.Single(c => c.ConfigRef == "piggy_bank"))!;
        // Amounts are written with two decimals, so 12.5 appears as "12.50".
        Assert.Equal(("12.50", "40.00", "20.00"), (Part<AccumulatedAmountPiggyComponent>(popup)!.Text!.Text, Part<MaxAmountPiggyComponent>(popup)!.Text!.Text,
            Part<MinBreakAmountPiggyComponent>(popup)!.Text!.Text));
        // 0.05 + 0.95 × 12.5 / 40, on the plain progress part and on the slider.
        var progress = popup.GameObject.GetComponentsInChildren<BaseProgressPiggyComponent>(true);
        // Searching by the base type finds both the plain progress part and the slider one.
        Assert.Equal(2, progress.Length);
        // 12.5 / 40 is 0.3125; times 0.95 that is 0.296875, and adding the 0.05 start gives
        // 0.346875. An empty bank would thus show 0.05 and a full one 1. The comparison allows for
        // float rounding at five decimals.
        Assert.All(progress, p => Assert.Equal(0.346875f, p.ProgressValue, 5));
        Assert.Equal(0.346875f, Part<SliderProgressPiggyComponent>(popup)!.Slider!.Value, 5);
        Assert.Equal(("3.49", "2.99"), (Part<CurrentRewardPiggyComponent>(popup)!.Text!.Text, Part<PricePiggyComponent>(popup)!.Text!.Text));
    }

    [Fact]
    public void A_video_offers_button_without_a_host_stays_unusable_and_says_so_once()
    {
        // The offer template with only its button part shows without a host; a video offer's button cannot be used.
        var bundle = new Platform.Assets.AssetBundleBuilder()
            .AddText("popup_button_only.json", """{"type": "offer", "elements": [{"type": "offer_container", "internal_name": "offer", "parts": ["badge", "button"]}, {"type": "close", "internal_name": "close"}]}""")
            .Build();
        // Built directly instead of through Rig, because the extra bundle has to be on the peer
        // before a campaign that refers to it is answered.
        rig = new CreativeRig();
        rig.Peer.AddBundle("button_only", bundle);
        // Takes the video offer and points it at the small template. The internal name must match
        // the bundle's text asset without ".json", and the file entry must name the bundle added
        // above.
        var model = PeerCreatives.OfferCampaign()[2];
        model["internal_name"] = "popup_button_only";
        model["file"] = PeerCreatives.File("button_only");
        rig.Answer(model);
        rig.RunUntilSettled();
        var popup = rig.Show(rig.Creatives.Single())!;
        // Several frames are run so that a warning repeated on each frame would break the Single
        // check below.
        rig.Host.Frames(3);
        Assert.False(Part<ButtonOfferContainerComponent>(popup)!.Button!.Interactable);
        Assert.False(Part<BadgeOfferContainerComponent>(popup)!.GameObject.ActiveSelf);
        Assert.Single(rig.Host.Log.Entries, e => e.Message.Contains("has no host to show one", StringComparison.Ordinal));
    }

    [Fact]
    public void A_templates_manifest_lists_its_elements_with_a_groups_elements_inside_it()
    {
        var r = Rig(withHost: false);
        var popup = r.Show(r.Creatives.Single(c => c.ConfigRef == "piggy_bank"))!;
        var layout = popup.GetLayout();

        // Only the outermost elements are listed, in template order; "piggy" and "piggy_offer"
        // belong to "bank" and must not appear here as well.
        Assert.Equal([("title", ElementTypeManifest.Text), ("body", ElementTypeManifest.Text), ("bank", ElementTypeManifest.Container)],
            layout.Select(m => (m.InternalName, m.Type)));
        var bank = Assert.IsType<ContainerManifest>(layout[2]);
        Assert.Equal([("piggy", ElementTypeManifest.PiggyBankContainer), ("piggy_offer", ElementTypeManifest.PiggyOfferContainer)],
            bank.Components.Select(m => (m.InternalName, m.Type)));
        // The exact type matters: a piggy bank gets its own manifest class, not the general one.
        Assert.IsType<PiggyBankContainerManifest>(bank.Components[0]);
        Assert.Equal("How full the bank is", bank.Components[0].Description);

        // Wraps the live layout in a full manifest so that the JSON names of the nested types can
        // be checked in one serialisation.
        var manifest = new PopupManifest
        {
            InternalName = PeerCreatives.PiggyPopup, Type = popup.Type, PreviewImage = "popup_piggy.png", Layout = [.. layout],
            Bundles = new BundlesModel { Type = BundleType.AssetBundle, Files = [new FileModel { Platform = FilePlatformType.Android, FileName = "offers", ManifestFileName = "offers.manifest" }] },
        };
        var json = JObject.Parse(JsonConvert.SerializeObject(manifest));
        Assert.Equal("piggy", (string?)json["type"]);
        // Comparing the raw start of the text pins the member order too: name, description and
        // type come before the components.
        Assert.StartsWith("""{"internal_name":"bank","description":"The bank and breaking it","type":"container","components":[{""",
            ((JObject)json["layout"]![2]!).ToString(Formatting.None), StringComparison.Ordinal);
        Assert.Equal("piggy_bank_container", (string?)json["layout"]![2]!["components"]![0]!["type"]);
        // Enum values are written in lower snake case, so AssetBundle becomes "asset_bundle".
        Assert.Equal(("asset_bundle", "android"), ((string?)json["bundles"]!["type"], (string?)json["bundles"]!["files"]![0]!["platform"]));
    }

    [Fact]
    public void The_missing_characters_are_those_the_font_has_no_glyph_for_each_once()
    {
        var font = Platform.Rendering.BuiltinFont.Instance;
        Assert.Empty(BasePriceOfferContainerComponent.MissingCharacters(font, "$4.99"));
        // Two euro signs give one entry.
        Assert.Equal(["€"], BasePriceOfferContainerComponent.MissingCharacters(font, "4,99 €€"));
        // Results keep the order of first appearance. The emoji is a surrogate pair in UTF-16 yet
        // comes back as one string, so the text cannot be examined char by char.
        Assert.Equal(["円", "😀"], BasePriceOfferContainerComponent.MissingCharacters(font, "1,200円 😀円"));
    }

    /// <summary>
    /// Each row pairs an elements array with a word the error must contain. Counts of 0 and 7
    /// reward items are refused, as are interpolations that leave 0 to 1, have one number or hold
    /// text. Four nested containers are too deep. The repeated row has 33 groups with one text
    /// each, 66 elements in all, so nested elements count towards the limit of 64. The last row has
    /// a description of 501 characters.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { """[{"type": "offer_container", "internal_name": "o", "parts": ["hologram"]}]""", "unknown" },
        { """[{"type": "offer_container", "internal_name": "o", "parts": ["badge", "badge"]}]""", "twice" },
        { """[{"type": "piggy_offer_container", "internal_name": "o", "parts": ["badge"]}]""", "unknown" },
        { """[{"type": "text", "internal_name": "t", "parts": ["badge"]}]""", "has no parts" },
        { """[{"type": "offer_container", "internal_name": "o", "reward_items": 0}]""", "reward_items" },
        { """[{"type": "offer_container", "internal_name": "o", "reward_items": 7}]""", "reward_items" },
        { """[{"type": "text", "internal_name": "t", "reward_items": 2}]""", "reward_items" },
        { """[{"type": "piggy_bank_container", "internal_name": "p", "interpolation": [0.5, 1.5]}]""", "interpolation" },
        { """[{"type": "piggy_bank_container", "internal_name": "p", "interpolation": [0.5]}]""", "interpolation" },
        { """[{"type": "piggy_bank_container", "internal_name": "p", "interpolation": ["a", "b"]}]""", "interpolation" },
        { """[{"type": "text", "internal_name": "t", "elements": []}]""", "only a container" },
        { """[{"type": "container", "internal_name": "a", "elements": [{"type": "container", "internal_name": "b", "elements": [{"type": "container", "internal_name": "c", "elements": [{"type": "container", "internal_name": "d", "elements": []}]}]}]}]""", "deeper" },
        { "[" + string.Join(",", Enumerable.Repeat("""{"type": "container", "internal_name": "g", "elements": [{"type": "text", "internal_name": "t"}]}""", 33)) + "]", "more than 64" },
        { """[{"type": "text", "internal_name": "t", "description": """ + JsonConvert.ToString(new string('d', 501)) + "}]", "description" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_template_whose_parts_or_groups_are_not_as_described_is_refused_with_the_reason(string elements, string reason)
    {
        // Throws accepts this exact exception type only, so a JSON or argument exception escaping
        // from Parse would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => LiveOpsPopupDocument.Parse("t", System.Text.Encoding.UTF8.GetBytes("""{"elements": """ + elements + "}")));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_container_without_parts_listed_has_its_kinds_usual_parts()
    {
        var document = LiveOpsPopupDocument.Parse("t", System.Text.Encoding.UTF8.GetBytes("""
            {"elements": [{"type": "offer_container", "internal_name": "o"}, {"type": "piggy_bank_container", "internal_name": "p"}, {"type": "container", "internal_name": "g", "elements": [{"type": "text", "internal_name": "t"}]}]}
            """));
        // The previous price and previous rewards are not among the usual parts; a template that
        // wants them has to list them.
        Assert.Equal(["badge", "price", "reward", "button"], document.Elements[0].Parts);
        Assert.Equal(["accumulated_amount", "max_amount", "min_break_amount", "slider"], document.Elements[1].Parts);
        // With the default interpolation of 0 to 1 a bank's fill share is its progress, unlike the
        // piggy-bank popup above, which starts at 0.05.
        Assert.Equal((0f, 1f), (document.Elements[1].Interpolation.X, document.Elements[1].Interpolation.Y));
        Assert.Equal("t", Assert.Single(document.Elements[2].Elements).InternalName);
    }
}
