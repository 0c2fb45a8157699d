/*
 * Calls the helpers behind server-sent layouts directly, with no client, loop or peer server
 * running: the rich-text filter, the countdown format, the reader that turns layout JSON into
 * typed records, the store product ids of a creative and the offer sums. Creatives come from
 * PeerCreatives as JSON, so those tests cover parsing as well as the values read from it. The
 * tests share no state and can run in any order.
 */
using Harborlin.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Harborlin.Tests.LiveOps;

public sealed class LayoutElementTests
{
    /// <summary>
    /// A removed tag leaves its inner text and the spaces around it, so the link and sprite row
    /// ends as "tap  it" with two spaces. A colour with an unaccepted value loses its opening tag
    /// only, and the closing one stays. A "&lt;" that opens no tag is plain text, and null gives an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("<b>Big</b> <color=#FF8800>sale</color> <size=120%>now</size>", "<b>Big</b> <color=#FF8800>sale</color> <size=120%>now</size>")]
    [InlineData("<color=red>red</color> <size=40>x</size>", "<color=red>red</color> <size=40>x</size>")]
    [InlineData("<link=\"https://x\">tap</link> <sprite=1> <i>it</i>", "tap  it")]
    [InlineData("<color=javascript:alert(1)>x</color>", "x</color>")]
    [InlineData("2 < 3 and 4 > 1", "2 < 3 and 4 > 1")]
    [InlineData(null, "")]
    public void Layout_texts_keep_only_colour_bold_and_size_tags(string? text, string expected) =>
        Assert.Equal(expected, LayoutText.Sanitize(text));

    [Fact]
    public void Layout_texts_are_cut_to_the_limit_without_splitting_a_tag()
    {
        Assert.Equal(LayoutText.MaxLength, LayoutText.Sanitize(new string('a', 10_000)).Length);
        // A plain cut at the limit would end in "<b", half a tag. The expected text drops the
        // whole tag and so ends two characters short of the limit.
        var cut = LayoutText.Sanitize(new string('a', LayoutText.MaxLength - 2) + "<b>bold</b>");
        Assert.Equal(new string('a', LayoutText.MaxLength - 2), cut);
    }

    /// <summary>
    /// Units are cut, not rounded: 53 h 12 min 30 s is 2 days and 5 hours, and 59 s shows as zero.
    /// The form changes at exactly 24 h, and days run past two digits.
    /// </summary>
    [Theory]
    [InlineData(53 * 3600 + 12 * 60 + 30, "02d 05h")]
    [InlineData(26 * 3600 + 5 * 60, "01d 02h")]
    [InlineData(24 * 3600, "01d 00h")]
    [InlineData(24 * 3600 - 1, "23h 59m")]
    [InlineData(5 * 3600 + 12 * 60 + 59, "05h 12m")]
    [InlineData(370 * 24 * 3600 + 3 * 3600, "370d 03h")]
    [InlineData(59, "00h 00m")]
    [InlineData(0, "00h 00m")]
    [InlineData(-7200, "00h 00m")]
    public void The_timer_shows_days_and_hours_from_a_day_on_hours_and_minutes_below_and_clamps_when_past(int seconds, string expected) =>
        Assert.Equal(expected, TimerText.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Layouts_choose_their_records_by_type_and_unknown_texts_read_as_none()
    {
        // The added "text" entry has a type and nothing else. It is absent from the names expected
        // below, so the reader has to skip it without failing on the entries around it.
        var model = PeerCreatives.UnknownTypes();
        ((JArray)model["layout"]!).Add(new JObject { ["type"] = "text" });
        ((JArray)model["layout"]!).Add(PeerCreatives.Entry("piggy_bank_container", "piggy", new JObject { ["accumulated_amount"] = 2.5, ["max_amount"] = 10, ["min_break_amount"] = 0 }));
        var layout = LayoutReader.Read(model["layout"]!.Cast<JObject>());

        Assert.Equal(["title", "body", "timer", "link", "close", "hologram", "odd_offer", "piggy"], layout.Select(e => e.InternalName));
        Assert.IsType<ElementLayout<TextLayoutValue>>(layout[0]);
        Assert.IsType<ElementLayout<TimerLayoutValue>>(layout[2]);
        Assert.IsType<ElementLayout<AppLinkButtonLayoutValue>>(layout[3]);
        // A type without a record of its own is kept as a fallback that still carries its type
        // text, so the entry holds its place in the order.
        Assert.IsType<FallbackElementLayout>(layout[4]);
        Assert.Equal("hologram", Assert.IsType<FallbackElementLayout>(layout[5]).Type);
        var offer = Assert.IsType<ElementLayout<OfferContainerLayoutValue>>(layout[6]).Value!;
        // Unknown texts do not fail the parse: price and sale type become None, while product type
        // and rounding become CashProduct and RoundUp.
        Assert.Equal((PriceType.None, SaleType.None, ProductType.CashProduct, RoundingType.RoundUp),
            (offer.PriceType, offer.SaleType, offer.ProductType, offer.Sale!.ItemsRoundingType));
        Assert.Equal(2.99f, offer.CurrentPrice!.Currency);
        var piggy = Assert.IsType<ElementLayout<PiggyBankContainerLayoutValue>>(layout[7]).Value!;
        Assert.Equal(("2.50", "10.00", "0.00"), (OfferArithmetic.Amount(piggy.AccumulatedAmount), OfferArithmetic.Amount(piggy.MaxAmount), OfferArithmetic.Amount(piggy.MinAmount)));
        Assert.Equal(0.25f, OfferArithmetic.Progress(piggy));
        // Progress is 2.5 / 10 = 0.25, then mapped onto the given range: 0.2 + 0.25 * (1 - 0.2) =
        // 0.4.
        Assert.Equal(0.4f, OfferArithmetic.Progress(piggy, 0.2f, 1f), 5);
    }

    [Fact]
    public void Store_product_ids_are_those_of_store_priced_offers_own_and_sale_price_once_each()
    {
        var model = PeerCreatives.OfferContainer().ToObject<CreativeModel>()!;
        Assert.Equal(["com.example.coins1000", "com.example.coins1000.sale"], model.StoreProductIds);
        Assert.Empty(PeerCreatives.UnknownTypes().ToObject<CreativeModel>()!.StoreProductIds);
    }

    /// <summary>
    /// The badge shows the percentage above 100, and the reward is quantity * percents / 100.
    /// Halves go to the even neighbour: 7 * 1.5 = 10.5 gives 10, but 9 * 1.5 = 13.5 gives 14.
    /// </summary>
    [Theory]
    [InlineData(150, 7, "50%", 10)]
    [InlineData(150, 9, "50%", 14)]
    [InlineData(100, 7, "0%", 7)]
    [InlineData(250, 1000, "150%", 2500)]
    public void The_more_value_badge_and_rewards(int percents, long quantity, string badge, long reward)
    {
        var item = new ShopItem { SaleType = SaleType.MoreValue, Sale = new ShopItemSaleData { Percents = percents } };
        Assert.Equal(badge, OfferArithmetic.BadgeText(percents));
        Assert.Equal(reward, OfferArithmetic.RewardQuantity(quantity, item));
        // The same sale data under another sale type leaves the quantity alone, so the type
        // decides and not the presence of a percentage.
        Assert.Equal(quantity, OfferArithmetic.RewardQuantity(quantity, new ShopItem { SaleType = SaleType.PriceCut, Sale = item.Sale }));
        Assert.Equal("2,500", OfferArithmetic.Quantity(2500));
    }
}
