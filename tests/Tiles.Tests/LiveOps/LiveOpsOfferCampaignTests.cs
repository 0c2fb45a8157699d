/*
 * Shows the peer's offers and piggy bank in the running game and compares each drawn part with the
 * values expected from the campaign. Start picks the campaigns, has the peer answer with them and
 * then builds the game, with or without the scripted store host. Reach plays on between map and
 * level until the wanted creative is up and takes input; the test reads its parts, taps its
 * buttons and ends with Close, so that the next one can show. Because Reach fails on any other
 * creative, the order of its calls also checks the order in which they appear.
 */
using Harborlin.LiveOps;
using Harborlin.Tests.LiveOps;
using LiveOpsPeer;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.LiveOps;

/// <summary>
/// The peer's offer campaign in the running game, over real HTTP: each offer and piggy-bank part drawn in the game's
/// look at the moments a player meets creatives, with a host's store bound (the game binds none) and without one.
/// </summary>
[Collection("Global")]
public sealed class LiveOpsOfferCampaignTests : IDisposable
{
    private readonly LiveOpsPeerServer peer = new();
    /// <summary>
    /// Plays the store: it keeps the purchases the game asks for, and a test switches its rewarded
    /// video on.
    /// </summary>
    private readonly ScriptedOfferHost host = new();
    /// <summary>
    /// Null until Start runs, since each test first chooses its campaigns and whether a host is
    /// bound.
    /// </summary>
    private GameStartKit? kit;

    public LiveOpsOfferCampaignTests()
    {
        peer.Start();
        // With the peer's rules cleared, a test works with the campaigns that Start hands over.
        peer.Rules.Clear();
        peer.AddBundle(PeerCreatives.OffersBundle, OffersBundle());
    }

    public void Dispose()
    {
        kit?.Dispose();
        peer.Dispose();
    }

    /// <summary>The offer campaign's templates, the offer one with art above its elements.</summary>
    internal static byte[] OffersBundle()
    {
        var art = new Texture(48, 32, "art");
        art.Fill(new Color32(150, 90, 230, 255));
        var offer = JObject.Parse(PeerCreatives.OfferTemplateText);
        // The art is added to the parsed template, so the rest of it stays as the peer defines it.
        // The name must match the texture's name in the bundle.
        offer["art"] = "art.png";
        return new AssetBundleBuilder()
            .AddTexture("art.png", art)
            .AddText(PeerCreatives.OfferPopup + ".json", offer.ToString())
            .AddText(PeerCreatives.PiggyPopup + ".json", PeerCreatives.PiggyTemplateText)
            .Build();
    }

    private GameStartKit Start(bool withHost, params string[] configRefs)
    {
        // The answer is set before the kit is built, so it is ready when the game asks. The
        // campaigns keep the order of OfferCampaign, not that of configRefs, and a reference that
        // matches nothing is dropped without an error, which would show up later as a timeout in
        // Reach.
        peer.AnswerNextCampaigns([.. PeerCreatives.OfferCampaign().Where(m => configRefs.Contains((string?)m["config_ref"]))]);
        kit = new GameStartKit(c =>
        {
            Resources.AddProvider(new PeerConfig(peer.Address));
            if (withHost) c.Bind<ILiveOpsProcessDelegate>().FromInstance(host);
        });
        return kit;
    }

    private object? Top => kit!.ActiveScene is TileGameScenes.MetaScene or TileGameScenes.GameScene ? kit.TopScreen : null;

    /// <summary>Frames with a short real pause each, so network answers arrive, until the condition holds.</summary>
    private void RunReal(Func<bool> condition, string what, double realSeconds = 30)
    {
        // The limit is real time and is checked after the condition, so a condition that already
        // holds needs no frame. Each turn also clears overlays, which could otherwise cover the
        // screen being waited for.
        var end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException(what + " did not happen; top " + Top + "; log " + string.Join(" | ", kit!.Host.Log.Messages.TakeLast(30)));
            kit!.DismissOverlays();
            kit.Host.Frames(1);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Goes on as a player does (Play on the map, back from the level) through the moments creatives show at, until the
    /// creative <paramref name="configRef"/> is up and takes input.
    /// </summary>
    private LiveOpsCreativeScreen Reach(string configRef)
    {
        // This limit covers the whole way to the creative and is checked between steps; each wait
        // inside has its own limit as well.
        var end = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            // Waits for a settled state: a creative with its pop-up, an idle map, or a level with
            // no transition running. The last two count only while the front navigation is empty,
            // so nothing stacked there is taken for a free map or level.
            RunReal(() => Top is LiveOpsCreativeScreen { Popup: not null }
                || (kit!.Tree.FrontNavigation!.Stack.Count == 0 && ((Top is HomeScreen && kit.MapIdle) || (Top is GameScreen && !kit.Loader.IsDuringTransition && !kit.Tree.Transitions!.IsShowing))),
                "a creative, the map or a level");
            if (Top is LiveOpsCreativeScreen { Popup: not null } screen)
            {
                // The first creative met must be the wanted one; another one fails the test and is
                // not closed and passed over.
                Assert.Equal(configRef, screen.Intent!.Creative!.ConfigRef);
                RunReal(() => screen.Navigation is Harborlin.UI.NavigationScreen { InputEnabled: true }, "the open animation");
                return screen;
            }
            if (DateTime.UtcNow > end) throw new TimeoutException("the creative " + configRef + " never showed; container " + string.Join(",", kit!.Project.Resolve<Harborlin.LiveOps.LiveOps>().Creatives.Select(c => c.ConfigRef + ":" + c.IsClosed)) + "; top " + Top + "; queue screen " + kit.Project.Resolve<LiveOpsCreativesQueue>().CurrentScreen + " front " + string.Join(",", kit.Tree.FrontNavigation!.Stack) + " scene " + kit.ActiveScene + "; log " + string.Join(" | ", kit!.Host.Log.Messages.Where(m => m.Contains("LiveOps") || m.Contains("creative")).TakeLast(40)));
            if (Top is HomeScreen)
            {
                kit!.TapPlay();
                // Without this wait the next turn could still find the idle map and tap Play a
                // second time.
                RunReal(() => Top is not HomeScreen || !kit.MapIdle, "the tap on Play taking effect");
            }
            else
            {
                // Back from the level: the map's sequence may show the creative, so no waiting for the home screen here.
                var process = kit!.SceneContainer!.Resolve<GameProcess>();
                kit.Host.Start(() => process.ExitGame(GameProcess.GameScreenName), "leaving the game");
                RunReal(() => kit.ActiveScene == TileGameScenes.MetaScene, "the map scene");
            }
        }
    }

    private void Close(LiveOpsCreativeScreen screen)
    {
        kit!.Host.Tap(screen.Popup!.GameObject.GetComponentInChildren<LiveOpsCloseCreativeButtonComponent>()!.GameObject.GetComponentInChildren<Button>()!);
        // The name is read before the wait, because the screen may be gone by the time the message
        // is needed.
        var name = screen.Intent!.Creative!.ConfigRef;
        // Either sign will do: the screen no longer exists, or something else is on top.
        RunReal(() => !screen.Exists || Top != screen, "the creative " + name + " closing");
    }

    /// <summary>
    /// Inactive objects are searched too, so a part that the pop-up has hidden can still be found
    /// and examined.
    /// </summary>
    private static T Part<T>(LiveOpsCreativeScreen screen) where T : Component => screen.Popup!.GameObject.GetComponentInChildren<T>(includeInactive: true)!;

    private static string? Shown(Component part, Label? label) => part.GameObject.ActiveSelf ? label?.Text : null;

    /// <summary>
    /// A hidden part gives an empty array, while a hidden slot in a shown part gives (hidden). One
    /// reward in a part with two slots therefore reads as 2,500 and (hidden).
    /// </summary>
    private static string[] Items(RewardOfferContainerComponent part) =>
        part.GameObject.ActiveSelf ? part.RewardsItemComponents.Select(i => i.GameObject.ActiveSelf ? i.RewardText!.Text : "(hidden)").ToArray() : [];

    /// <summary>
    /// The previous-rewards part is itself a RewardOfferContainerComponent, so a lookup by type
    /// alone could return either; this one leaves it out.
    /// </summary>
    private static RewardOfferContainerComponent Rewards(LiveOpsCreativeScreen screen) =>
        screen.Popup!.GameObject.GetComponentsInChildren<RewardOfferContainerComponent>(true).Single(p => p is not PreviousRewardOfferContainerComponent);

    /// <summary>Every shown label and button of the pop-up lies on its panel, clear of the close button.</summary>
    private static void AssertLaidOutOnThePanel(LiveOpsCreativeScreen screen)
    {
        var panel = screen.ContainerTransform!.WorldRect;
        var closeButton = screen.Popup!.GameObject.GetComponentInChildren<LiveOpsCloseCreativeButtonComponent>()!.Transform;
        var close = closeButton.Rect().WorldRect;
        foreach (var graphic in screen.Popup.GameObject.GetComponentsInChildren<Graphic>())
        {
            // Only labels with text and graphics that carry a button are checked; backgrounds and
            // art may reach anywhere.
            if (graphic is not Label { Text.Length: > 0 } && graphic.GameObject.GetComponent<Button>() is null) continue;
            var r = graphic.Rect().WorldRect;
            // One unit of slack on each side allows for rounding in the layout.
            Assert.True(r.XMin >= panel.XMin - 1 && r.XMax <= panel.XMax + 1 && r.YMin >= panel.YMin - 1 && r.YMax <= panel.YMax + 1,
                $"{graphic.GameObject.Name} ({r}) leaves the panel ({panel})");
            // The close button's own graphics would overlap it, so they are skipped here, after
            // they too have been checked against the panel.
            if (graphic.Transform.IsChildOf(closeButton)) continue;
            // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
            // graphics that just touch the close button pass.
            Assert.False(r.XMax > close.XMin && r.XMin < close.XMax && r.YMax > close.YMin && r.YMin < close.YMax, $"{graphic.GameObject.Name} ({r}) lies under the close button");
        }
    }

    [Fact]
    public void With_a_hosts_store_each_offer_part_shows_the_campaigns_offers_and_purchases_and_videos_reach_the_offer()
    {
        Start(withHost: true, "offer_more_value", "offer_price_cut", "offer_video");

        // 50 % more: the badge, the rewards scaled (7 and 9 become 10 and 14) above the plain ones, the store price.
        var more = Reach("offer_more_value");
        Assert.Equal("50%", Shown(Part<BadgeOfferContainerComponent>(more), Part<BadgeOfferContainerComponent>(more).PercentText));
        // Half more gives 10.5 and 13.5, shown as 10 and 14: halves go to the even number.
        // Rounding halves up would give 11, and cutting them off would give 13.
        Assert.Equal(["10", "14"], Items(Rewards(more)));
        Assert.Equal(["7", "9"], Items(Part<PreviousRewardOfferContainerComponent>(more)));
        Assert.Null(Shown(Part<PreviousPriceOfferContainerComponent>(more), null));
        Assert.Equal("$2.99", Part<PriceOfferContainerComponent>(more).PriceText!.Text);
        AssertLaidOutOnThePanel(more);
        kit!.Host.Tap(Part<ButtonOfferContainerComponent>(more).Button!);
        // The host has the purchase right after the tap, with no frames run in between.
        Assert.Equal([PeerCreatives.MoreValueProduct], host.Purchases.Select(p => p.ProductId));
        RunReal(() => peer.AllTriggers.Any(t => t.Key == "creative_action"), "creative_action at the peer");
        // Single also checks that the tap on the offer was reported once.
        var action = peer.AllTriggers.Single(t => t.Key == "creative_action");
        Assert.Equal((30, "offer"), ((int)action.Arguments["id"]!, (string)action.Arguments["layout_internal_name"]!));
        Close(more);

        // A price cut: the price before and after it, both in yen, whose sign the game's font lacks.
        var cut = Reach("offer_price_cut");
        Assert.Equal("JPY 1200", Shown(Part<PreviousPriceOfferContainerComponent>(cut), Part<PreviousPriceOfferContainerComponent>(cut).PriceText));
        Assert.Equal("JPY 600", Part<PriceOfferContainerComponent>(cut).PriceText!.Text);
        // The price falls back to the currency code, and the log names the character that the font
        // could not draw.
        Assert.Contains(kit.Host.Log.Messages, m => m == "Missing characters 円 in string JPY 600");
        Assert.Null(Shown(Part<BadgeOfferContainerComponent>(cut), null));
        Assert.Equal(["2,500", "(hidden)"], Items(Rewards(cut)));
        // A price cut leaves the rewards as they are, so there is no earlier amount to show beside
        // them.
        Assert.Empty(Items(Part<PreviousRewardOfferContainerComponent>(cut)));
        AssertLaidOutOnThePanel(cut);
        Close(cut);

        // Bought with a video: no price; the button is usable only while the host has a video ready.
        var video = Reach("offer_video");
        var button = Part<ButtonOfferContainerComponent>(video).Button!;
        Assert.Null(Shown(Part<PriceOfferContainerComponent>(video), null));
        Assert.Equal(["3", "(hidden)"], Items(Rewards(video)));
        Assert.False(button.Interactable);
        // A tap on the disabled button must do nothing: the single purchase counted next is the
        // one from the first offer.
        kit.Host.Tap(button);
        Assert.Single(host.Purchases);
        host.HasCachedRewardedVideo = true;
        // The button follows the host's video state while frames run, so one frame is needed
        // before it can be tapped.
        kit.Host.Frames(1);
        Assert.True(button.Interactable);
        kit.Host.Tap(button);
        // The host's list grows over the whole test. The price cut was closed without buying, so
        // it is missing here.
        Assert.Equal([PeerCreatives.MoreValueProduct, PeerCreatives.VideoProduct], host.Purchases.Select(p => p.ProductId));
        Close(video);
        Assert.Empty(kit.Project.Resolve<Harborlin.LiveOps.LiveOps>().Creatives);
    }

    [Fact]
    public void Without_a_host_an_offer_with_prices_does_not_show_and_the_piggy_bank_shows_every_part()
    {
        // The offer is among the campaigns, yet the next call asks for the piggy bank, so Reach
        // would fail if the offer came up first.
        Start(withHost: false, "offer_more_value", "piggy_bank");

        var piggy = Reach("piggy_bank");
        // One message means that the offer was tried once and not again at each later moment; the
        // next check shows that it has also left the container.
        Assert.Equal(1, kit!.Host.Log.Messages.Count(m => m == "[HRLLiveOps] Failed to instantiate popup \"" + PeerCreatives.OfferPopup + "\""));
        Assert.DoesNotContain(kit.Project.Resolve<Harborlin.LiveOps.LiveOps>().Creatives, c => c.ConfigRef == "offer_more_value");
        Assert.Equal(("12.50", "40.00", "20.00"),
            (Part<AccumulatedAmountPiggyComponent>(piggy).Text!.Text, Part<MaxAmountPiggyComponent>(piggy).Text!.Text, Part<MinBreakAmountPiggyComponent>(piggy).Text!.Text));
        var slider = Part<SliderProgressPiggyComponent>(piggy).Slider!;
        Assert.Equal(0.346875f, slider.Value, 5);
        // The slider displays progress and must not be draggable by the player.
        Assert.False(slider.Interactable);
        // The slider's fill reaches as far as the progress.
        var area = ((RectTransform)slider.FillRect!.Parent!).WorldRect;
        // The fill's right edge is the area's left edge plus the same share of its width: in an
        // area 200 wide, it ends 69.375 from the left.
        Assert.Equal(area.XMin + area.Width * 0.346875f, slider.FillRect.WorldRect.XMax, 1);
        Assert.Equal(("3.49", "2.99"), (Part<CurrentRewardPiggyComponent>(piggy).Text!.Text, Part<PricePiggyComponent>(piggy).Text!.Text));
        // The order counts as well as the names, as the two sequences are compared element by
        // element.
        Assert.Equal(["title", "body", "bank"], piggy.Popup!.GetLayout().Select(m => m.InternalName));
        AssertLaidOutOnThePanel(piggy);
        Close(piggy);
    }
}
