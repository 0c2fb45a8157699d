/*
 * Checks that the game's ad manager ends each show request with one completion and with the pause,
 * the mute and the showing flag undone. AdsGameFixture supplies the manager, a simulated ad
 * network, a fake screen stack and a clock that moves only when a test advances it. A test sets up
 * the network and config, calls a show method, lets time pass or closes the simulated ad, then
 * reads the recorded completions and flag changes. Further tests cover debug ads, cached videos,
 * banners and the placement names of each game flow.
 */
using Harborlin;
using Harborlin.Ads;
using Harborlin.Ads.Simulated;
using Platform;
using Xunit;

namespace Tiles.Tests.AdsAnalytics;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// SDK object, the wait scheduler and the current simulated screen are static and would be shared
/// with a class running at the same time.
/// </summary>
[Collection("Global")]
public sealed class AdsAnalyticsAdManagerTests
{
    public enum Path
    {
        Refused,
        NotInitialized,
        NotEnabled,
        NotLoaded,
        StillLoading,
        ShownAndClosed,
        DisplayFailure,
        ImmediateCallback,
        RewardedEarned,
        RewardedSkipped,
        DebugAd,
        DebugAdRewarded,
        DebugAdThrows,
        DebugAdRewardedThrows,
        DebugAdScreenFailsToClose,
    }

    /// <summary>
    /// The last value is what the completion should receive. For a rewarded video, false means no
    /// reward: it is expected when ads are off, still loading, skipped early or failing, while an
    /// interstitial reports true however it ended.
    /// </summary>
    public static TheoryData<Path, bool, bool> Paths => new()
    {
        // path, rewarded, completion value (an interstitial's completion has none: true stands for "it ran")
        { Path.Refused, false, true },
        { Path.NotInitialized, false, true },
        { Path.NotEnabled, true, false },
        { Path.NotLoaded, false, true },
        { Path.StillLoading, true, false },
        { Path.ShownAndClosed, false, true },
        { Path.DisplayFailure, false, true },
        { Path.ImmediateCallback, false, true },
        { Path.RewardedEarned, true, true },
        { Path.RewardedSkipped, true, false },
        { Path.DebugAd, false, true },
        { Path.DebugAdRewarded, true, true },
        { Path.DebugAdThrows, false, true },
        { Path.DebugAdRewardedThrows, true, false },
        { Path.DebugAdScreenFailsToClose, true, true },
    };

    /// <summary>
    /// Runs one path per row through the same steps: prepare the network, show, check the state
    /// while the ad is up, end the ad, then check that all is undone. The final checks are shared,
    /// so a new path needs an enum member, a row in Paths and, if it does not finish inside the
    /// show call, a case in the switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_completion_path_runs_once_and_leaves_the_game_running_and_audible(Path path, bool rewarded, bool value)
    {
        var remote = path switch
        {
            Path.Refused => "{\"ad_remote_config\":{\"placements\":{}}}",
            Path.ImmediateCallback => "{\"ads_interstitial_immediate_callback\":true}",
            _ => "{}",
        };
        // The fixture is built without starting, because the scripted loads, the debug switch and
        // the screen failures below must be in place before the manager starts and begins to load
        // ads.
        using var ads = new AdsGameFixture(remote, settings =>
        {
            if (path == Path.NotInitialized) settings.InitDelaySeconds = 600;
            if (path == Path.StillLoading) settings.LoadDelaySeconds = 60;
        }, start: false);
        // Two empty answers of 0.1 seconds each are queued, so after the 0.3 second wait further
        // down there is still no interstitial to show.
        if (path == Path.NotLoaded) ads.Network.Script(SimulatedAdKind.Interstitial, SimulatedLoad.NoFill(delaySeconds: 0.1f), SimulatedLoad.NoFill(delaySeconds: 0.1f));
        if (path == Path.DisplayFailure) ads.Network.ScriptDisplayFailure();
        // Goes by the member's name: a path that starts with DebugAd runs with debug ads on, so
        // renaming a member can change what its row tests.
        ads.Config.DebugAds = path.ToString().StartsWith("DebugAd", StringComparison.Ordinal);
        ads.Screens.FailPush = path is Path.DebugAdThrows or Path.DebugAdRewardedThrows;
        ads.Screens.FailClose = path == Path.DebugAdScreenFailsToClose;
        // With an initialisation delay of 600 seconds, waiting for it would defeat the
        // NotInitialized path, which has to ask for an ad before the network is ready.
        ads.Start(waitForInit: path != Path.NotInitialized);
        if (path == Path.NotEnabled) ads.Manager.AdsEnabled = false;
        if (path is Path.ShownAndClosed or Path.DisplayFailure or Path.ImmediateCallback) ads.UntilLoaded();
        if (path is Path.RewardedEarned or Path.RewardedSkipped) ads.UntilLoaded(rewarded: true);
        if (path == Path.NotLoaded) ads.Seconds(0.3);
        var manager = ads.Manager;

        var completions = new List<bool>();
        bool? pausedInCompletion = null;
        void Completed(bool result)
        {
            completions.Add(result);
            // The pause state is taken at the moment of the callback, since looking after the show
            // call could not tell whether the pause ended before or after the completion ran.
            pausedInCompletion = ads.Pause.IsPaused;
        }
        var result = rewarded
            ? manager.ShowRewardedVideo("game_lost_to_revived", Completed)
            : manager.ShowInterstitial("game_end", () => Completed(true));

        // True only while an ad is still up. A refused request has WasShown false, and a path
        // whose completion has already run is left out too, because its pause and mute may be over
        // by now.
        var shown = result.WasShown && completions.Count == 0;
        if (shown)
        {
            Assert.True(manager.IsShowingAd);
            Assert.True(ads.Pause.IsPaused);
            Assert.Contains(GamePause.ReasonAd, ads.Pause.Reasons);
            Assert.True(ads.Muted);
        }
        // Paths without a case must have completed inside the show call: no time passes for them
        // between that call and the check of the completions. This holds for refused,
        // uninitialised, disabled and unloaded ads and for debug ads whose screen cannot be
        // pushed.
        switch (path)
        {
            case Path.ShownAndClosed:
            case Path.RewardedSkipped:
                // The same 2.1 seconds serve both kinds: enough for an interstitial to accept the
                // close, too short for a rewarded video to earn its reward, which the next case
                // gets after 5.1 seconds.
                ads.Seconds(2.1);
                Assert.True(SimulatedAdScreen.Current!.Close());
                break;
            case Path.RewardedEarned:
                ads.Seconds(5.1);
                SimulatedAdScreen.Current!.Close();
                break;
            case Path.ImmediateCallback:
                // The completion has run while the ad is still open; the shared check below then
                // shows that closing the ad does not run it again.
                Assert.Equal([true], completions);
                ads.Seconds(2.1);
                SimulatedAdScreen.Current!.Close();
                break;
            case Path.DisplayFailure:
                ads.Host.Frames(3);
                break;
            case Path.DebugAd:
            case Path.DebugAdRewarded:
            case Path.DebugAdScreenFailsToClose:
                // Brackets the debug ad's two seconds: at 1.9 nothing has completed and the game
                // is paused, at 2.1 it is over.
                ads.Seconds(1.9);
                Assert.Empty(completions);
                Assert.True(ads.Pause.IsPaused);
                ads.Seconds(0.2);
                break;
        }

        // Compares the whole list, so a missing or a second completion fails as well as a wrong
        // value.
        Assert.Equal([value], completions);
        Assert.False(pausedInCompletion); // the flag is down before the caller's flow goes on
        Assert.False(manager.IsShowingAd);
        // The flag goes up and down once on each path, even when no ad could be shown.
        Assert.Equal([true, false], ads.Showing);
        Assert.False(ads.Pause.IsPaused);
        Assert.False(ads.Muted);
        ads.Host.Frames(1);
        Assert.True(result.Task.IsCompleted);
        if (ads.Config.DebugAds)
        {
            // Debug ads must not be reported as real ad calls. Their screen is either absent
            // because the push failed, or closed, except on the path where closing itself fails.
            Assert.Empty(ads.Analytics.Named(rewarded ? "Ad_Call_Rewarded" : "Ad_Call_Interstitial"));
            Assert.True(ads.Screens.Last is null || ads.Screens.Last.IsClosed || path == Path.DebugAdScreenFailsToClose);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_debug_ad_whose_wait_fails_after_the_push_closes_its_screen_and_completes_once(bool rewarded)
    {
        using var ads = new AdsGameFixture();
        ads.Config.DebugAds = true;
        var engine = Wait.Scheduler;
        var completions = new List<bool>();
        // Swapped in only around the show call. The debug ad pushes its screen and asks for its
        // real-time wait within that call, so it gets the failing wait, while the frames run below
        // use the engine's scheduler again.
        Wait.Use(new FailingRealDelay(engine));
        try
        {
            if (rewarded) ads.Manager.ShowRewardedVideo("game_lost_to_revived", completions.Add);
            else ads.Manager.ShowInterstitial("game_end", () => completions.Add(true));
        }
        finally
        {
            Wait.Use(engine);
        }
        ads.Host.Frames(2);
        Assert.Equal(["DebugAdScreen animated"], ads.Screens.Pushed);
        Assert.True(ads.Screens.Last!.IsClosed);
        Assert.Equal([!rewarded], completions); // a rewarded one that failed earns nothing
        // Runs past the normal two seconds to show that no late timer completes the ad a second
        // time.
        ads.Seconds(2.5);
        Assert.Single(completions);
        Assert.False(ads.Manager.IsShowingAd);
        Assert.Equal([true, false], ads.Showing);
        Assert.False(ads.Pause.IsPaused);
        Assert.False(ads.Muted);
    }

    // The engine's scheduler, except that real-time waits fail (as when the engine goes away mid-wait).
    private sealed class FailingRealDelay(IFrameScheduler engine) : IFrameScheduler
    {
        public Task Delay(TimeSpan gameTime, CancellationToken cancellationToken = default) => engine.Delay(gameTime, cancellationToken);
        /// <summary>
        /// Returns a task that has already failed, so the await throws at once, after the screen
        /// was pushed. The other waits go on to the engine unchanged.
        /// </summary>
        public Task RealDelay(TimeSpan realTime, CancellationToken cancellationToken = default) => Task.FromException(new OperationCanceledException("the engine stopped"));
        public Task NextFrame(CancellationToken cancellationToken = default) => engine.NextFrame(cancellationToken);
        public Task EndOfFrame(CancellationToken cancellationToken = default) => engine.EndOfFrame(cancellationToken);
        public Task Until(Func<bool> condition, TimeSpan pollInterval, CancellationToken cancellationToken = default) => engine.Until(condition, pollInterval, cancellationToken);
    }

    [Fact]
    public void A_listener_of_the_showing_flag_that_throws_does_not_keep_the_completion_from_running_once()
    {
        using var ads = new AdsGameFixture("{\"ad_remote_config\":{\"placements\":{}}}");
        // Throws only when the flag goes down, the step on the way to the completion. The
        // exception must neither reach the caller of ShowInterstitial nor stop the completion, the
        // unpausing or the unmuting.
        ads.Manager.IsShowingAdChanged += showing => { if (!showing) throw new InvalidOperationException("listener failed"); };
        var completions = 0;
        var result = ads.Manager.ShowInterstitial("game_end", () => completions++);
        Assert.False(result.WasShown);
        Assert.Equal(1, completions);
        Assert.False(ads.Manager.IsShowingAd);
        Assert.False(ads.Pause.IsPaused);
        Assert.False(ads.Muted);
    }

    [Fact]
    public void The_debug_ad_shows_its_placement_for_two_seconds()
    {
        using var ads = new AdsGameFixture();
        ads.Config.DebugAds = true;
        // With debug ads on, a video counts as cached without any load having been awaited.
        Assert.True(ads.Manager.HasCachedRewardedVideo);
        bool? revived = null;
        ads.Manager.ShowRewardedVideo("game_lost_to_revived", r => revived = r);
        ads.Host.Frames(2);
        Assert.Equal(["DebugAdScreen animated"], ads.Screens.Pushed);
        Assert.Equal("Placement: game_lost_to_revived", ads.Screens.Last!.placementText!.Text);
        ads.Seconds(2);
        // A nullable that is still null fails this check too, so it also proves that the callback
        // ran.
        Assert.True(revived);
        Assert.True(ads.Screens.Last.IsClosed);
    }

    [Fact]
    public void A_debug_ad_without_duration_completes_at_once_without_a_screen()
    {
        using var ads = new AdsGameFixture();
        ads.Config.DebugAds = true;
        ads.Manager.DebugAdDurationMs = 0;
        var done = 0;
        // WasShown is true although no screen was pushed: a zero duration skips the display, not
        // the success.
        Assert.True(ads.Manager.ShowInterstitial("game_end", () => done++).WasShown);
        Assert.Equal(1, done);
        Assert.Empty(ads.Screens.Pushed);
    }

    [Fact]
    public void A_refused_game_end_interstitial_raises_the_flag_up_and_down_and_continues_at_once()
    {
        using var ads = new AdsGameFixture("{\"ad_remote_config\":{\"placements\":{}}}");
        IInterstitialAds flows = ads.Manager;
        var continued = false;
        flows.ShowInterstitial(new SagaAdPlacements().GameEnd, () => continued = true);
        Assert.True(continued);
        Assert.Equal([true, false], ads.Showing);
        // A null placement is handled like a refused one, with its own rise and fall of the flag.
        flows.ShowInterstitial(null, () => { });
        Assert.Equal([true, false, true, false], ads.Showing);
    }

    [Fact]
    public void The_rewarded_video_counts_as_cached_only_once_initialised()
    {
        using var ads = new AdsGameFixture(start: false);
        Assert.False(ads.Manager.HasCachedRewardedVideo);
        ads.Start();
        ads.UntilLoaded(rewarded: true);
        Assert.True(ads.Manager.HasCachedRewardedVideo);
        // Instance finds the manager the fixture put into the SDK, not a second one of its own.
        Assert.Same(ads.Manager, TileGameAdManager.Instance);
    }

    [Fact]
    public void Instance_is_none_when_the_sdk_holds_a_plain_ad_manager()
    {
        StaticState.ResetAll();
        SDK.Ads = new AdManager();
        // A manager of the base type gives null, not a failed cast. The reset afterwards keeps
        // this one from reaching the next test.
        Assert.Null(TileGameAdManager.Instance);
        StaticState.ResetAll();
    }

    /// <summary>
    /// The game screen gets its banner whatever the setting says; the map and the scrapbook get one
    /// only with BannersOnMetaScreens on.
    /// </summary>
    [Theory]
    [InlineData("Map", false, false)]
    [InlineData("Map", true, true)]
    [InlineData("Game_Screen", false, true)]
    [InlineData("Scrapbook", true, true)]
    public void Banners_show_on_the_game_screen_and_elsewhere_only_when_allowed(string screen, bool metaScreens, bool shows)
    {
        using var ads = new AdsGameFixture();
        ads.Config.BannersOnMetaScreens = metaScreens;
        Assert.Equal(shows, ads.Manager.IsBannerAllowed(screen));
        ads.Manager.ShowBanner(screen);
        Assert.Equal(shows, ads.Manager.BannerShouldBeShown);
        // Leaves the simulated network time to bring up the banner, so that the count of zero
        // means more than "not yet".
        ads.Seconds(1.2);
        Assert.Equal(shows ? 1 : 0, SimulatedAdScreen.VisibleBanners.Count);
    }

    public static TheoryData<string, string?, string?, string?> Placements
    {
        get
        {
            var data = new TheoryData<string, string?, string?, string?>();
            var saga = new SagaAdPlacements();
            var random = new SagaRandomAdPlacements();
            var dc = new DcCurrentAdPlacements();
            // Rows come from the interface by reflection, so a property added to IFlowAdPlacements
            // is tested at once, and its test fails on the dictionary lookup until its names are
            // entered there.
            foreach (var property in typeof(IFlowAdPlacements).GetProperties())
            {
                string? Read(IFlowAdPlacements p) => (string?)property.GetValue(p);
                // The daily challenge has no next-level placement and logs an error when asked for
                // it, so null goes in without reading the property; a test of its own below covers
                // that read.
                data.Add(property.Name, Read(saga), Read(random), property.Name == nameof(IFlowAdPlacements.GameWonToNextLevel) ? null : Read(dc));
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_flow_names_its_placements(string property, string? saga, string? random, string? dailyChallenge)
    {
        var expected = new Dictionary<string, (string, string, string?)>
        {
            ["GamePostDeal"] = ("game_post_deal", "random_game_post_deal", "dc_game_post_deal"),
            ["HomeToGame"] = ("saga_to_game", "random_saga_to_game", "dc_scrap_to_game"),
            ["SettingsToHome"] = ("settings_to_saga", "random_settings_to_saga", "dc_settings_to_scrap"),
            ["GameEnd"] = ("game_end", "random_game_end", "dc_game_end"),
            ["GameWonToNextLevel"] = ("game_won_to_next_level", "random_game_won_to_next_level", null),
            ["GameWonToHome"] = ("game_won_to_saga", "random_game_won_to_saga", "dc_game_won_to_scrap"),
            ["GameLostToHome"] = ("game_lost_to_saga", "random_game_lost_to_saga", "dc_game_lost_to_scrap"),
            ["GameLostToReplay"] = ("game_lost_to_replay", "random_game_lost_to_replay", "dc_game_lost_to_replay"),
            ["SettingsToReplay"] = ("settings_to_replay", "random_settings_to_replay", "dc_settings_to_replay"),
            ["GameLostToRevived"] = ("game_lost_to_revived", "random_game_lost_to_revived", "dc_game_lost_to_revived"),
            ["PowerUpForAdNoConfirmation"] = ("power_up_for_ad_no_confirmation", "random_power_up_for_ad_no_confirmation", "dc_power_up_for_ad_no_confirmation"),
        }[property];
        Assert.Equal(expected, (saga!, random!, dailyChallenge));
    }

    [Fact]
    public void The_daily_challenge_has_no_next_level_placement()
    {
        using var log = Log.Capture();
        Assert.Null(new DcCurrentAdPlacements().GameWonToNextLevel);
        Assert.True(log.Contains(LogLevel.Error, "We shouldn't use GameWonToNextLevel placement for daily challenge."));
    }
}
