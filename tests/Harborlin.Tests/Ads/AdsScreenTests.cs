/*
 * Runs interstitials, rewarded videos and banners through the ad manager in a hosted engine, and
 * checks which labels are visible, what a tap hits, and which events and callbacks follow. Most
 * tests call Start, show an ad, advance frames or seconds, then find labels by their text and tap
 * them. A few work directly on the touch blocker, the network or its settings. The blocker, the
 * current ad screen, the device plugins and the build settings are reached through statics, so the
 * tests belong to the "Global" collection, whose tests do not run in parallel with one another.
 */
using Harborlin.Ads;
using Harborlin.Ads.Simulated;
using Platform;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Harborlin.Tests.Ads;

/// <summary>The simulated ads as a player meets them: drawn above the game's canvases, closed and tapped through the event system.</summary>
[Collection("Global")]
public sealed class AdsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, theory rows included, so each
    /// case gets its own fixture and Dispose ends it.
    /// </summary>
    private readonly AdsFixture ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// The remote settings go in before the manager starts, and both full-screen ads are cached
    /// before it returns, so a test can show one at once. Anything the ads should start with, such
    /// as a device locale, has to be set before this call.
    /// </summary>
    private AdManager Start()
    {
        ads.ApplyRemote("{\"ads_mediation\":\"max\",\"ads_max_android_interstitial_id\":\"int-a\",\"ads_max_android_rewarded_video_id\":\"rv-a\",\"ads_max_android_banner_id\":\"ban-a\"}");
        var manager = ads.Start(new TestAdManager { UseScripted = false });
        // Loads answer only after a delay, so a show right after the start could find nothing
        // cached. The banner is not waited for here; the banner tests let time pass themselves.
        ads.Host.RunUntil(() => manager.HasCachedInterstitial && manager.HasCachedRewardedVideo, TimeSpan.FromSeconds(30));
        // The game's own screen, which the ads must cover.
        var game = Ui.Canvas("GameScreen", 10);
        // This text serves as a marker: its place among the visible labels gives the draw order,
        // and finding it after a close shows the game is back.
        Ui.Label("Title", game.Transform, "Level 12", 60f).Rect().Stretch();
        return manager;
    }

    /// <summary>
    /// The last match is taken because later labels are drawn above earlier ones. No match gives
    /// null, which lets tests assert that something is absent.
    /// </summary>
    private Label? Visible(Func<string, bool> match) => ads.Host.VisibleLabels().LastOrDefault(l => match(l.PlainText));

    [Fact]
    public void An_interstitial_covers_the_game_offers_its_close_button_after_a_wait_and_counts_a_tap_on_its_creative()
    {
        var manager = Start();
        var completed = 0;
        // Completions are counted instead of flagged, so a callback that ran twice would fail the
        // test too.
        manager.ShowInterstitial("debug_always_show", () => completed++);
        ads.Host.Frames(3);

        var badge = Visible(t => t.StartsWith("Ad · ", StringComparison.Ordinal));
        Assert.NotNull(badge);
        var labels = ads.Host.VisibleLabels().Select(l => l.PlainText).ToList();
        Assert.True(labels.IndexOf("Level 12") < labels.IndexOf(badge!.PlainText)); // drawn above the game's canvas
        Assert.Null(Visible(t => t == "×"));
        Assert.StartsWith("Close in ", Visible(t => t.StartsWith("Close in", StringComparison.Ordinal))!.PlainText);

        // A tap on the creative logs a click but leaves the ad open: the completed count is still
        // zero below.
        ads.Host.Tap(ads.Host.ByText("Play now"));
        Assert.Single(ads.Events("Ad_Click_Interstitial"));
        // The y axis grows upward, so this point is 30 in from the top right corner. During the
        // wait, a tap there must not close the ad.
        ads.Host.TapAt(new System.Numerics.Vector2(ads.Host.Ui().ScreenWidth - 30, ads.Host.Ui().ScreenHeight - 30)); // where the close button will be
        Assert.Equal(0, completed);

        // The wait is two seconds; the extra 0.1 carries the clock past it.
        ads.Seconds(2.1);
        ads.Host.Tap(ads.Host.ByText("×"));
        Assert.Equal(1, completed);
        ads.Host.Frames(2);
        Assert.Null(Visible(t => t.StartsWith("Ad · ", StringComparison.Ordinal)));
        Assert.NotNull(Visible(t => t == "Level 12"));
    }

    [Fact]
    public void A_full_screen_ad_holds_the_keyboard_until_it_closes_and_covers_the_side_strips_of_a_wide_window()
    {
        var manager = Start();
        // This window is wider than the game's column, so strips are left at both sides. The point
        // (15, 500) used below lies in the left one, at half height.
        ads.Host.Resize(1200, 1000);
        var input = ads.Host.Ui().Input;
        var completed = 0;
        manager.ShowInterstitial("debug_always_show", () => completed++);
        ads.Host.Frames(3);
        // The key goes down while the ad is up. The frame that follows handles the input, and the
        // game must then not see the key as pressed.
        ads.Host.Ui().Inject(new Platform.Input.InputEvent(Platform.Input.InputEventKind.KeyDown, Key: Platform.Input.Key.Space));
        ads.Host.Frames(1);
        Assert.True(input.KeysCaptured);
        Assert.False(input.WasKeyPressed(Platform.Input.Key.Space));
        ads.Host.Ui().Inject(new Platform.Input.InputEvent(Platform.Input.InputEventKind.KeyUp, Key: Platform.Input.Key.Space));
        // The strip beside the column is the ad's backdrop: the tap reaches nothing of the game below.
        var hit = ads.Host.Ui().EventSystem.RaycastAll(new System.Numerics.Vector2(15, 500));
        Assert.NotEmpty(hit);
        // The first hit is the topmost one. The check goes by object name, so renaming the
        // backdrop means changing this string.
        Assert.Equal("Backdrop", hit[0].GameObject.Name);

        ads.Seconds(2.1);
        ads.Host.Tap(ads.Host.ByText("×"));
        Assert.Equal(1, completed);
        ads.Host.Frames(2);
        Assert.False(input.KeysCaptured);
    }

    [Fact]
    public void A_rewarded_video_counts_down_and_skipping_it_earns_nothing()
    {
        var manager = Start();
        // Three states matter: null while the callback has not run, false for a skipped video,
        // true for an earned reward.
        bool? rewarded = null;
        manager.ShowRewardedVideo("game_lost_to_revived", r => rewarded = r);
        ads.Host.Frames(3);
        // A few frames have passed, yet 5 is still shown: the time left is not cut down to whole
        // seconds, which would give 4.
        Assert.Equal("Reward in 5 s", Visible(t => t.StartsWith("Reward", StringComparison.Ordinal))!.PlainText);
        ads.Seconds(2);
        Assert.Equal("Reward in 3 s", Visible(t => t.StartsWith("Reward", StringComparison.Ordinal))!.PlainText);
        ads.Host.Tap(ads.Host.ByText("Skip ×"));
        // A null fails this assertion as well, so it also proves that the callback ran.
        Assert.False(rewarded);
    }

    [Fact]
    public void A_rewarded_video_played_to_its_end_earns_its_reward()
    {
        var manager = Start();
        bool? rewarded = null;
        manager.ShowRewardedVideo("game_lost_to_revived", r => rewarded = r);
        ads.Seconds(5.2);
        Assert.NotNull(Visible(t => t == "Reward earned!"));
        // Reaching the end does not report the reward yet; the callback comes when the player
        // closes the ad.
        Assert.Null(rewarded);
        ads.Host.Tap(ads.Host.ByText("Close ×"));
        Assert.True(rewarded);
    }

    /// <summary>
    /// The close button's mark is drawn at the button's full size on one line: an interstitial's bare "×" is not
    /// shrunk to the size a rewarded video's longer "Close ×" needs, and that one fits its wider button.
    /// </summary>
    [Theory]
    [InlineData(false, "×", 56f)]
    [InlineData(true, "Skip ×", 50f)]
    [InlineData(true, "Close ×", 50f)]
    public void A_full_screen_ads_close_button_shows_its_mark_large_on_one_line(bool rewarded, string mark, float atLeast)
    {
        var manager = Start();
        if (rewarded) manager.ShowRewardedVideo("game_lost_to_revived", _ => { });
        else manager.ShowInterstitial("debug_always_show", () => { });
        // The video lasts 5 s, and only then does its mark become "Close ×". 2.1 s is enough for
        // an interstitial's "×" and still falls inside the video, where the mark is "Skip ×".
        ads.Seconds(mark == "Close ×" ? 5.2 : 2.1);

        var label = Visible(t => t == mark);
        Assert.NotNull(label);
        Assert.True(label!.RenderedFontSize >= atLeast, $"\"{mark}\" drawn at {label.RenderedFontSize}");
        Assert.Single(label.Layout.Lines);
        Assert.True(label.Layout.Fits, $"\"{mark}\" does not fit its button");
    }

    /// <summary>
    /// The ads speak the device's language, as a network targets its ads (its root language, else English): the
    /// countdown, the skip and close marks (on one line in their button), the badge, the creative's button and line.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "Belohnung in 5 s", "Überspringen ×", "Schließen ×", "Anzeige", "Jetzt spielen", "Schließen in 2")]
    [InlineData("fr-CA", "Récompense dans 5 s", "Passer ×", "Fermer ×", "Pub", "Jouer", "Fermer dans 2")]
    [InlineData("ja-JP", "Reward in 5 s", "Skip ×", "Close ×", "Ad", "Play now", "Close in 2")]
    public void A_full_screen_ad_and_the_banner_are_in_the_devices_language(string locale, string rewardIn, string skip, string close, string badge, string playNow, string closeIn)
    {
        // The locale is in place before Start, so the ads are set up and loaded under it.
        Harborlin.DevicePlugins.Use(new Harborlin.Tests.Devices.ScriptedPlugins { Locale = locale });
        var manager = Start();
        manager.ShowInterstitial("debug_always_show", () => { });
        ads.Host.Frames(3);
        Assert.NotNull(Visible(t => t == closeIn));
        Assert.NotNull(Visible(t => t == playNow));
        Assert.NotNull(Visible(t => t.StartsWith(badge + " · ", StringComparison.Ordinal)));
        ads.Seconds(3.1);
        ads.Host.Tap(ads.Host.ByText("×"));
        ads.Host.RunUntil(() => manager.HasCachedRewardedVideo, TimeSpan.FromSeconds(30));

        bool? rewarded = null;
        manager.ShowRewardedVideo("game_lost_to_revived", r => rewarded = r);
        ads.Host.Frames(3);
        // The first four characters, such as "Belo", find the countdown whatever number it shows,
        // so a wrong number fails with both texts in the message.
        Assert.Equal(rewardIn, Visible(t => t.StartsWith(rewardIn[..4], StringComparison.Ordinal))!.PlainText);
        // Read while the video is on screen and compared at the end of the test. Single also
        // requires exactly one visible label on an object of this name.
        var line = ads.Host.VisibleLabels().Single(l => l.GameObject.Name == "Line").PlainText;
        foreach (var mark in new[] { skip, close })
        {
            // The order of the marks matters: skip is checked during the countdown, and close only
            // once the video has ended.
            if (mark == close) ads.Seconds(5.2);
            var label = Visible(t => t == mark);
            Assert.NotNull(label);
            Assert.Single(label!.Layout.Lines);
            Assert.True(label.Layout.Fits, $"\"{mark}\" does not fit its button");
        }
        ads.Host.Tap(ads.Host.ByText(close));
        Assert.True(rewarded);

        manager.ShowBanner(BannerPosition.Bottom);
        ads.Seconds(3.2);
        // The banner's badge stands alone, without the " · " that follows it on a full-screen ad.
        // The dash picks out the banner's text.
        foreach (var label in new[] { Visible(t => t == badge), Visible(t => t.Contains(" — ", StringComparison.Ordinal)) })
        {
            Assert.NotNull(label);
            Assert.Single(label!.Layout.Lines);
            Assert.True(label.Layout.Fits, $"the banner's \"{label.PlainText}\" does not fit its place");
        }
        var english = new[] { "Build your sky kingdom!", "Grow, merge, relax.", "Sail. Trade. Conquer.", "Over 500 juicy levels" };
        // Japanese falls back to English, so its line must be in this list, while the German and
        // French lines must not be. A new English line for a creative has to be added here too.
        Assert.Equal(locale == "ja-JP", english.Contains(line));
    }

    [Theory]
    [InlineData(BannerPosition.Bottom)]
    [InlineData(BannerPosition.Top)]
    public void A_banner_strip_sits_at_its_edge_and_reports_taps(BannerPosition position)
    {
        var manager = Start();
        manager.ShowBanner(position);
        ads.Seconds(1.2);
        var text = Visible(t => t.Contains(" — ", StringComparison.Ordinal));
        Assert.NotNull(text);
        var strip = (RectTransform)text!.Transform.Parent!;
        var rect = strip.WorldRect;
        // With y growing upward, a top strip ends at the screen height and a bottom strip starts
        // at 0, each within a tolerance of 1.
        if (position == BannerPosition.Top) Assert.Equal(ads.Host.Ui().ScreenHeight, rect.YMax, 1f);
        else Assert.Equal(0f, rect.Y, 1f);
        Assert.Equal(ads.Host.Ui().ScreenWidth, rect.Width, 1f);
        ads.Host.Tap(strip.GameObject);
        Assert.Single(ads.Events("Ad_Click_Banner"));
        manager.HideBanner();
        ads.Host.Frames(2);
        Assert.Null(Visible(t => t.Contains(" — ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_touch_blocker_catches_taps_only_while_a_full_screen_ad_is_up()
    {
        var manager = Start();
        var blocker = AdBlocker.CreatePersistent();
        var behind = Ui.Button("Behind", Ui.Canvas("Menu", 5).Transform, "Behind");
        var presses = 0;
        behind.OnClick.AddListener(() => presses++);
        behind.Rect().Stretch();
        ads.Host.Frames(1);
        // This first tap proves the button can be reached, so an unchanged count later is due to
        // the ad and not to a misplaced button.
        ads.Host.Tap(behind);
        Assert.Equal(1, presses);

        manager.ShowInterstitial("debug_always_show");
        // The blocker is active as soon as the show call returns, before any frame has run;
        // closing the ad turns it off just as directly.
        Assert.True(blocker.button!.GameObject.ActiveSelf);
        ads.Host.Frames(3);
        ads.Host.Tap(behind);
        Assert.Equal(1, presses); // the ad and the blocker under it keep the menu from the tap
        ads.Seconds(2.1);
        ads.Host.Tap(ads.Host.ByText("×"));
        Assert.False(blocker.button.GameObject.ActiveSelf);
        ads.Host.Tap(behind);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void A_tap_on_the_blocker_logs_one_event_per_tap()
    {
        Start();
        var blocker = AdBlocker.CreatePersistent();
        // Enabled by hand with no ad showing, so the taps land on the blocker itself.
        blocker.EnableAdBlocker();
        ads.Host.Frames(1);
        ads.Host.TapAt(new System.Numerics.Vector2(100, 100));
        ads.Host.TapAt(new System.Numerics.Vector2(200, 300));
        Assert.Equal(2, ads.Events("Ad_Blocker_Click").Count());
    }

    [Fact]
    public void Without_a_blocker_in_the_scene_the_default_blocker_does_nothing()
    {
        var blocker = new DefaultAdBlocker();
        // With no instance to act on, both calls must pass quietly: they neither create a blocker
        // nor log an error.
        blocker.Enable();
        blocker.Disable();
        Assert.Null(AdBlocker.Instance);
        Assert.Empty(ads.Log.Errors);
    }

    [Fact]
    public void An_ad_whose_screen_goes_away_ends_as_closed()
    {
        var manager = Start();
        var completed = 0;
        manager.ShowInterstitial("debug_always_show", () => completed++);
        ads.Host.Frames(3);
        // The view is destroyed without a tap on its close button. The completion must still come,
        // once, or the game would go on waiting for the ad.
        Platform.Scene.GameObject.Destroy(SimulatedAdScreen.View!.GameObject);
        ads.Host.Frames(1);
        Assert.Equal(1, completed);
        Assert.Null(SimulatedAdScreen.Current);
    }

    [Fact]
    public void The_network_settings_come_from_the_build_settings_and_bad_values_keep_their_defaults()
    {
        // One value is good, one is not a number and one parses but is too large for a rate. The
        // last two fall back to 1.5 and 0.05 and log one invalid-data entry each; unset names log
        // nothing.
        Harborlin.BuildSettings.UseEnvironment(name => name switch
        {
            "HARBORLIN_ADS_SIMULATED_FILL_RATE" => "0.25",
            "HARBORLIN_ADS_SIMULATED_LOAD_DELAY_SECONDS" => "fast",
            "HARBORLIN_ADS_SIMULATED_FAILURE_RATE" => "3",
            _ => null,
        });
        var settings = SimulatedAdNetworkSettings.FromBuildSettings();
        Assert.Equal(0.25f, settings.FillRate);
        Assert.Equal(1.5f, settings.LoadDelaySeconds);
        Assert.Equal(0.05f, settings.FailureRate);
        Assert.Equal(2, ads.Log.Entries.Count(e => e.Level == LogLevel.InvalidData));
    }

    [Fact]
    public void Drawn_loads_follow_the_fill_and_failure_rates()
    {
        // The fixed seed makes the draws, and so the counts, the same on each run.
        var network = new SimulatedAdNetwork("test", new SimulatedAdNetworkSettings { FillRate = 0.5f, FailureRate = 0.1f, LoadDelaySeconds = 0.1f }, new SeededRandom(3));
        int fills = 0, noFills = 0, errors = 0;
        for (var i = 0; i < 400; i++)
            network.Load(SimulatedAdKind.Interstitial, "u", _ => fills++, code =>
            {
                if (code == SimulatedErrorCodes.NoFill) noFills++;
                else errors++;
            });
        // The 400 loads start together with a delay of 0.1 s, so 0.2 s is enough for all of them
        // to answer.
        ads.Seconds(0.2);
        Assert.Equal(400, fills + noFills + errors);
        // A failure rate of 0.1 gives about 40 errors in 400 loads. The fill rate applies to the
        // other 360, so about 180 fills are expected, the middle of the range below.
        Assert.InRange(errors, 20, 60);
        Assert.InRange(fills, 150, 210);
    }
}
