/*
 * Plays through two creatives that a local peer serves over HTTP, from their screen on the map to
 * the triggers that arrive back at the peer. The constructor starts the peer and gives it a bundle
 * before it builds the game, whose configuration needs the peer's address. The test then
 * alternates between acting as the player and waiting in RunReal, which runs frames in real time
 * until a condition on the game or the peer holds. Install shows the peer's side of the same
 * session, so what was sent can be compared with what the player did.
 */
using Harborlin.LiveOps;
using LiveOpsPeer;
using Platform;
using Platform.Assets;
using Platform.Native;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.LiveOps;

/// <summary>The game against a live-operations peer: creatives shown at the game's moments, over real HTTP.</summary>
[Collection("Global")]
public sealed class LiveOpsCreativeFlowTests : IDisposable
{
    private readonly LiveOpsPeerServer peer = new();
    /// <summary>
    /// Takes the place of the link opener, so a tapped link can be read from its Opened list.
    /// </summary>
    private readonly RecordingOpener opener = new();
    private readonly GameStartKit kit;

    /// <summary>
    /// The order matters: the peer must be running and hold the bundle before the kit exists, since
    /// the kit's callback reads the address and the game may ask for campaigns as it starts.
    /// </summary>
    public LiveOpsCreativeFlowTests()
    {
        peer.Start();
        peer.AddBundle(PeerCreatives.GenericBundle, GenericBundle());
        kit = new GameStartKit(_ =>
        {
            Resources.AddProvider(new PeerConfig(peer.Address));
            LinkOpener.Use(opener);
        });
    }

    /// <summary>
    /// The game goes before the peer it talks to. The opener is set statically, so it is reset here
    /// or it would stay in place for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        kit.Dispose();
        peer.Dispose();
        LinkOpener.Use(null);
    }

    internal static byte[] GenericBundle()
    {
        var art = new Texture(8, 4, "art");
        art.Fill(new Color32(90, 160, 250, 255));
        // The template refers to its picture by the name it has in the bundle, so both uses of
        // art.png must stay the same.
        return new AssetBundleBuilder()
            .AddTexture("art.png", art)
            .AddText("popup_generic.json", """{"template": "popup_generic", "type": "generic", "art": "art.png"}""")
            .Build();
    }

    /// <summary>Frames with a short real pause each, so network answers arrive, until the condition holds.</summary>
    private void RunReal(Func<bool> condition, string what, double realSeconds = 60)
    {
        // The limit is real time, as the answers come over real HTTP. The condition is tested
        // before the limit, so one that already holds returns without running a frame.
        var end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException(what + " did not happen; top " + Top + "; log " + string.Join(" | ", kit.Host.Log.Messages.TakeLast(30)));
            kit.DismissOverlays();
            kit.Host.Frames(1);
            Thread.Sleep(5);
        }
    }

    private LiveOpsCreativeScreen WaitForCreativeScreen()
    {
        // The pattern asks for the pop-up as well as the screen, because the callers use Popup
        // straight away.
        RunReal(() => Top is LiveOpsCreativeScreen { Popup: not null }, "a creative screen");
        return (LiveOpsCreativeScreen)Top!;
    }

    /// <summary>
    /// Single throws unless the peer knows exactly one install, so each use also checks that the
    /// game did not register twice.
    /// </summary>
    private LiveOpsInstall Install => peer.Installs.Single();

    /// <summary>
    /// Outside the map and game scenes this is null, so waits on a certain screen simply go on
    /// while scenes change.
    /// </summary>
    private object? Top => kit.ActiveScene is TileGameScenes.MetaScene or TileGameScenes.GameScene ? kit.TopScreen : null;

    private static bool TakesInput(LiveOpsCreativeScreen screen) => screen.Navigation is Harborlin.UI.NavigationScreen { InputEnabled: true };

    private Button ButtonOf<T>(LiveOpsPopupComponent popup) where T : Component =>
        popup.GameObject.GetComponentInChildren<T>()!.GameObject.GetComponentInChildren<Button>()!;

    [Fact]
    public void The_welcome_creative_shows_in_the_map_sequence_its_link_opens_the_page_and_a_second_one_shows_after_the_second_map_view()
    {
        var screen = WaitForCreativeScreen();
        Assert.Equal(1, screen.Intent!.Creative!.Model.Id);
        var popup = screen.Popup!;
        Assert.Equal("Welcome to Tiles!", popup.GameObject.GetComponentsInChildren<RichTextPopupComponent>()[0].Label!.Text);
        // The time left depends on the clock, so its form is checked and not its value: days and
        // hours such as 02d 05h, or hours and minutes such as 23h 59m.
        Assert.Matches("^([0-9]{2,}d ([01][0-9]|2[0-3])h|([01][0-9]|2[0-3])h [0-5][0-9]m)$", popup.GameObject.GetComponentInChildren<TimerPopupElementComponent>()!.Label!.Text);
        Assert.False(kit.MapIdle);

        // The screen is up before it takes input, so the tap has to wait for the open animation.
        RunReal(() => TakesInput(screen), "the open animation");
        kit.Host.Tap(ButtonOf<AppLinkButtonPopupComponent>(popup));
        Assert.Equal(["https://example.com/tiles"], opener.Opened);
        RunReal(() => Top is HomeScreen && kit.MapIdle, "the map after the creative");
        Assert.Empty(kit.Project.Resolve<Harborlin.LiveOps.LiveOps>().Creatives);
        // The trigger travels over HTTP and may arrive after the map is back, so it is awaited
        // before Single looks for it.
        RunReal(() => Install.Triggers.Any(t => t.Key == "creative_action"), "creative_action at the peer");
        var action = Install.Triggers.Single(t => t.Key == "creative_action");
        Assert.Equal((1, "link"), ((int)action.Arguments["id"]!, (string)action.Arguments["layout_internal_name"]!));

        kit.PlayFromHome();
        var process = kit.SceneContainer!.Resolve<GameProcess>();
        kit.Host.Start(() => process.ExitGame(GameProcess.GameScreenName), "leaving the game");
        // The second creative comes with the second map view: in the map's sequence, or before the next level.
        RunReal(() => Top is LiveOpsCreativeScreen || (kit.ActiveScene == TileGameScenes.MetaScene && Top is HomeScreen && kit.MapIdle), "the map again");
        if (Top is HomeScreen) kit.TapPlay();
        var second = WaitForCreativeScreen();
        Assert.Equal(2, second.Intent!.Creative!.Model.Id);
        RunReal(() => TakesInput(second), "the open animation");
        kit.Host.Tap(ButtonOf<LiveOpsCloseCreativeButtonComponent>(second.Popup!));
        RunReal(() => Top is HomeScreen && kit.MapIdle, "the map after the second creative");
        // The first link is skipped: closing the second creative must not have opened another
        // page.
        Assert.Empty(opener.Opened.Skip(1));

        RunReal(() => Install.Triggers.Count(t => t.Key == "saga_view") == 2 && Install.Attribute(LiveOpsAttributes.LifetimeGamesClassic) is not null, "the game's triggers at the peer");
        // The first creative_action comes before the first saga_view, because the welcome creative
        // is part of the map's opening sequence. Take(6) leaves later triggers out of the
        // comparison.
        Assert.Equal(["app_install", "app_open", "creative_action", "saga_view", "game_start", "saga_view"], Install.Triggers.Select(t => t.Key).Take(6));
        Assert.Equal(1, (int)Install.Attribute(LiveOpsAttributes.LifetimeGamesClassic)!);
        Assert.Equal(peer.Installs.Single().InstallId, ((Harborlin.GameServer.GameServer)Harborlin.SDK.GameServer).InstallId);
    }
}
