/*
 * Checks links in three stages: parsing a string into an action and payload, opening an address
 * through a launcher, and logging launch or activation links to analytics. The opening tests
 * install a RecordingOpener in the static LinkOpener and withdraw it in a finally block, so a
 * failed assertion can't leave it behind. The deeplink tests build a Rig, push small screens on
 * its navigation and drive a TileGameDeeplinkManager by events, then compare the analytics lines.
 * ContentLinkTests and DeeplinkManagerTests change process-wide state, so they share one xUnit
 * collection, which keeps them from running at the same time.
 */
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.Native;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.AdsAnalytics;
using Tiles.Tests.UI;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// The deeplink tests expect a link to be logged under "Map" when this screen is the lowest tracked
/// one.
/// </summary>
public sealed class HomeScreen : UIScreen<EmptyIntent>;

/// <summary>
/// Expected in the log as "Daily_Challenge", but passed over when a HomeScreen lies below it.
/// </summary>
public sealed class ScrapbookScreen : UIScreen<EmptyIntent>
{
    public ScrapbookScreen() => Transparent = true;
}

/// <summary>
/// Plays the untracked screen: lying at the bottom of the stack it is skipped, and a link activated
/// while it stands alone isn't logged.
/// </summary>
public sealed class OtherScreen : UIScreen<EmptyIntent>;

internal sealed class RecordingOpener : IProcessLauncher
{
    public List<string> Opened { get; } = new();

    /// <summary>
    /// Starts no process. It reports success, so the caller takes the address as opened and its
    /// return value can be checked along with the recorded argument.
    /// </summary>
    public bool Launch(string program, string argument)
    {
        Opened.Add(argument);
        return true;
    }
}

public sealed class LinkParserTests
{
    /// <summary>
    /// The payload column is the parsed parameters as key=value pairs joined by spaces, with a
    /// repeated key's values joined by a comma. An empty string means a payload without parameters,
    /// null means no payload. The path must match exactly: a trailing slash after "browser" already
    /// makes the link Unknown.
    /// </summary>
    public static TheoryData<string, LinkAction, string?> Links => new()
    {
        { "tiles://open/url/browser?url=https%3A%2F%2Fexample.com%2Fa%3Fb%3D1%26c%3D2", LinkAction.OpenUrl, "url=https://example.com/a?b=1&c=2" },
        { "tiles://open/url/browser?url=https://example.com&url=https://other.org&x=%20y", LinkAction.OpenUrl, "url=https://example.com,https://other.org x= y" },
        { "tiles://open/url/browser", LinkAction.OpenUrl, "" },
        { "tiles://open/url/browser/?url=https%3A%2F%2Fexample.com", LinkAction.Unknown, null },
        { "tiles://open/url/other?url=https%3A%2F%2Fexample.com", LinkAction.Unknown, null },
        { "/open/url/browser?url=x", LinkAction.Unknown, null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void App_links_give_their_action_and_decoded_parameters(string link, LinkAction action, string? payload)
    {
        // Opened before the parser is built, because parsing and its error lines happen in the
        // constructor. An Unknown action alone must not log an error.
        using var capture = Log.Capture();
        var parser = new LinkParser(link);
        Assert.Equal(action, parser.Action);
        // Null is kept apart from the joined text, or a missing payload would look the same as an
        // empty one.
        Assert.Equal(payload, parser.Payload is null ? null : string.Join(" ", parser.Payload.Select(p => p.Key + "=" + p.Value)));
        Assert.Empty(capture.Errors);
    }

    [Theory]
    [InlineData("not a link")]
    [InlineData("")]
    [InlineData("http://")]
    public void A_malformed_link_is_unknown_with_one_error_line(string link)
    {
        using var capture = Log.Capture();
        var parser = new LinkParser(link);
        Assert.Equal((LinkAction.Unknown, null), (parser.Action, parser.Payload));
        // Assert.Single both demands exactly one error and returns it for the check of its text.
        Assert.StartsWith("Passed url is not correct ", Assert.Single(capture.Errors).Message);
    }
}

[Collection("Global")]
public sealed class ContentLinkTests
{
    /// <summary>
    /// The app's own scheme is refused here although OpenAppLink accepts it, and text without a
    /// scheme isn't completed to a web address.
    /// </summary>
    public static TheoryData<string?, bool> Addresses => new()
    {
        { "https://example.com/privacy", true },
        { "http://example.com/terms?x=1", true },
        { "mailto:support@example.com", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "tiles://open/url/browser?url=https%3A%2F%2Fexample.com", false },
        { "example.com", false },
        { "--help", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Content_opens_only_absolute_http_and_https_addresses_through_the_guarded_opener(string? address, bool opened)
    {
        var opener = new RecordingOpener();
        LinkOpener.Use(opener);
        try
        {
            using var capture = Log.Capture();
            Assert.Equal(opened, ContentLinks.OpenInBrowser(address));
            // Checked besides the return value, so a call that returned false but still launched
            // something would fail.
            Assert.Equal(opened ? [address!] : [], opener.Opened);
            Assert.Equal(!opened, capture.Contains(LogLevel.Warning, "Refused to open"));
        }
        finally
        {
            LinkOpener.Use(null);
        }
    }

    [Theory]
    [InlineData("tiles://open/url/browser?url=https%3A%2F%2Fexample.com%2Fsale", "https://example.com/sale")]
    [InlineData("tiles://open/url/browser?url=file%3A%2F%2F%2Fetc%2Fpasswd", null)]
    [InlineData("tiles://open/url/elsewhere?url=https%3A%2F%2Fexample.com", null)]
    public void An_app_link_opens_its_address_only_when_that_is_http_or_https(string link, string? opened)
    {
        var opener = new RecordingOpener();
        LinkOpener.Use(opener);
        try
        {
            Assert.Equal(opened is not null, ContentLinks.OpenAppLink(link));
            Assert.Equal(opened is null ? [] : [opened], opener.Opened);
        }
        finally
        {
            LinkOpener.Use(null);
        }
    }

    [Fact]
    public void A_tap_on_a_rich_text_link_opens_it_and_a_mail_link_is_refused()
    {
        var opener = new RecordingOpener();
        LinkOpener.Use(opener);
        try
        {
            using var ui = new UiTestHost();
            var canvas = Ui.Canvas("Canvas");
            var web = Ui.Label("Web", canvas.Transform, "<link=https://example.com/news>Read the news</link>");
            web.Rect().Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(800, 120));
            // Without this the label would not be hit by the pointer, and the click component
            // would get no tap.
            web.RaycastTarget = true;
            // Centring puts the short link text around the middle of the 800 wide label, where a
            // tap can meet its glyphs.
            web.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
            web.GameObject.AddComponent<ProcessRichTextLinkClicks>();
            var mail = Ui.Label("Mail", canvas.Transform, "<link=mailto:a@example.com>Write to us</link>");
            mail.Rect().Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 120));
            mail.RaycastTarget = true;
            mail.SetAlignment(HorizontalAlignment.Center, VerticalAlignment.Middle);
            mail.GameObject.AddComponent<ProcessRichTextLinkClicks>();
            // Gives the canvas and the text time to be laid out before they are tapped.
            ui.Host.Frames(2);

            ui.Host.Tap(web);
            ui.Host.Tap(mail);
            // Covers both taps: the mail label is tapped last and must add nothing to the list.
            Assert.Equal(["https://example.com/news"], opener.Opened);
        }
        finally
        {
            LinkOpener.Use(null);
        }
    }
}

[Collection("Global")]
public sealed class DeeplinkManagerTests
{
    /// <summary>
    /// One app process for the deeplink tests: a UI host, recorded analytics, a stored start count
    /// and a navigation stack that can create the three screens.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        private readonly UiTestHost ui;

        public Rig(int appStartCount)
        {
            // Comes first, since a later reset could wipe the state that the host and the lines
            // below set up.
            StaticState.ResetAll();
            ui = new UiTestHost();
            Analytics.Init();
            SDK.Analytics = Analytics;
            PlayerPrefs.SetInt(Harborlin.SDKStats.AppStartCountPrefsKey, appStartCount);
            Navigation = Ui.Canvas("Canvas").GameObject.AddComponent<NavigationScreen>();
            UiScreenTemplates.CreateFactory(Screen<HomeScreen>(), Screen<ScrapbookScreen>(), Screen<OtherScreen>());
            Host.Frames(1);
        }

        public TestHost Host => ui.Host;

        public NavigationScreen Navigation { get; }

        public AppEvents Events { get; } = new();

        public RecordingAnalytics Analytics { get; } = new();

        /// <summary>
        /// Gives "screen link" for each DeepLink_Opened event, so one string comparison covers both
        /// the screen chosen and the link reported.
        /// </summary>
        public IEnumerable<string> Logged => Analytics.Named("DeepLink_Opened").Select(e => e.ScreenName + " " + e.PayloadString!["details"]);

        public void Dispose()
        {
            ui.Dispose();
            StaticState.ResetAll();
        }

        /// <summary>
        /// Builds a template named after the screen's type whose root carries that component, which
        /// lets Push find it by type.
        /// </summary>
        private static Template Screen<T>() where T : UIScreen<EmptyIntent>, new() =>
            new(typeof(T).Name, typeof(T), p => UiScreenTemplates.ScreenRoot(typeof(T).Name, p).With(go => go.AddComponent<T>()));
    }

    [Fact]
    public void The_launch_link_is_logged_once_per_process_with_the_lowest_tracked_screen()
    {
        using var rig = new Rig(appStartCount: 3);
        LaunchLink.ReadArguments(["--deeplink", "tiles://open/url/browser?url=https%3A%2F%2Fexample.com"]);
        // Pushed from bottom to top. OtherScreen is lowest but untracked, so HomeScreen gives the
        // name "Map" although ScrapbookScreen is on top.
        rig.Navigation.Push<OtherScreen>(animated: false);
        rig.Navigation.Push<HomeScreen>(animated: false);
        rig.Navigation.Push<ScrapbookScreen>(animated: false);
        var mapScene = new TileGameDeeplinkManager(rig.Navigation, rig.Events);
        rig.Events.TryInvokeFirstScreenRendered();
        Assert.Equal(["Map tiles://open/url/browser?url=https%3A%2F%2Fexample.com"], rig.Logged);
        // The start count of 3 is stored with the logging, marking this start's launch link as
        // handled.
        Assert.Equal(3, PlayerPrefs.GetInt(TileGameDeeplinkManager.LastGameStartKey, 0));
        mapScene.Dispose();

        // A second manager in the same process, as after a scene change: the trigger comes again
        // with the start count still 3, and the log must keep its single line.
        var gameScene = new TileGameDeeplinkManager(rig.Navigation, rig.Events);
        rig.Events.InvokeNewSceneLoaded("GameScene");
        rig.Events.TryInvokeFirstScreenRendered();
        Assert.Single(rig.Logged);
        gameScene.Dispose();
    }

    [Fact]
    public void Activations_while_running_are_logged_until_the_scene_ends_and_unreadable_or_untracked_ones_are_ignored()
    {
        using var rig = new Rig(appStartCount: 1);
        rig.Navigation.Push<OtherScreen>(animated: false);
        var manager = new TileGameDeeplinkManager(rig.Navigation, rig.Events);
        // Only OtherScreen is open now, so this link has no screen to be logged under and is
        // dropped; it isn't caught up when ScrapbookScreen arrives.
        LaunchLink.Activate("tiles://promo");
        rig.Navigation.Push<ScrapbookScreen>(animated: false);
        LaunchLink.Activate("not absolute");
        LaunchLink.Activate("tiles://promo?id=7");
        manager.Dispose();
        // Comes after Dispose, so it shows that the manager no longer listens to activations.
        LaunchLink.Activate("tiles://after");
        Assert.Equal(["Daily_Challenge tiles://promo?id=7"], rig.Logged);
    }
}

internal static class GameObjectTestExtensions
{
    /// <summary>
    /// Returns the same object after the change, so a component can be added inside an expression
    /// such as the lambda in Rig.Screen.
    /// </summary>
    public static GameObject With(this GameObject go, Action<GameObject> change)
    {
        change(go);
        return go;
    }
}
