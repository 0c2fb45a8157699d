using Harborlin.Ads;
using Harborlin.Ads.Simulated;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Ads;

[Collection("Global")]
public sealed class AdsProviderTests : IDisposable
{
    private const string Units =
        "\"ads_max_android_interstitial_id\":\"int-a\",\"ads_max_android_express_interstitial_id\":\"int-express\"," +
        "\"ads_max_android_rewarded_video_id\":\"rv-a\",\"ads_max_android_banner_id\":\"ban-a\",\"ads_amazon_android_sdk_key\":\"amz-key\"," +
        "\"ads_amazon_android_interstitial_id\":\"amz-int\",\"ads_amazon_android_banner_id\":\"amz-ban\",\"ads_amazon_android_leaderboard_id\":\"amz-lead\"," +
        "\"ads_ironsource_android_sdk_key\":\"is-key\"";

    private readonly AdsFixture ads = new();

    public void Dispose() => ads.Dispose();

    private AdManager Start(string mediation, string extra = "")
    {
        ads.ApplyRemote("{\"ads_mediation\":\"" + mediation + "\"," + Units + extra + "}");
        return ads.Start(new TestAdManager { UseScripted = false });
    }

    private void UntilLoaded(AdManager manager, bool rewarded = false) =>
        ads.Host.RunUntil(() => rewarded ? manager.HasCachedRewardedVideo : manager.HasCachedInterstitial, TimeSpan.FromSeconds(30));

    [Fact]
    public void The_first_interstitial_of_a_process_uses_the_express_unit_and_one_pre_bid()
    {
        var manager = Start("max");
        Assert.True(ads.Max.Muted);
        Assert.Equal("external-7", ads.Max.UserId);
        Assert.Equal(AdUnitsConfig.DefaultMaxSdkKey, ads.Max.SdkKey);
        UntilLoaded(manager);
        Assert.Equal("int-express", ads.Last("Ad_Request_Interstitial")["adunit"]);
        Assert.Equal(("interstitial", "amz-int"), (ads.Prebid.Requests[0].Kind, ads.Prebid.Requests[0].Slot));
        ads.Seconds(0.5);
        Assert.StartsWith("bid:amz-int:", (string?)ads.Max.GetLocalExtraParameter("int-express", MAXAdProvider.AmazonResponseParameter));

        var done = false;
        manager.ShowInterstitial("debug_always_show", () => done = true);
        ads.Host.Frames(2);
        Assert.NotNull(SimulatedAdScreen.Current);
        ads.Seconds(2.1);
        Assert.True(SimulatedAdScreen.Current!.Close());
        Assert.True(done);
        Assert.Equal("int-a", ads.Last("Ad_Request_Interstitial")["adunit"]); // the end of the show asked for the next one
        Assert.Single(ads.Prebid.Requests);
    }

    [Fact]
    public void A_cross_promotion_unit_is_loaded_also_on_the_first_request()
    {
        var manager = Start("max", ",\"ad_remote_config\":{\"cross_promos\":[{\"campaign_id\":\"c1\",\"ad_unit\":\"promo-unit\",\"impression_order_number\":[1],\"daily_limit\":2,\"lifetime_limit\":2}]}");
        UntilLoaded(manager);
        Assert.Equal("promo-unit", ads.Last("Ad_Request_Interstitial")["adunit"]);
        Assert.Equal("promo-unit", ads.Last("Ad_Request_Success_Interstitial")["adunit"]);
    }

    [Fact]
    public void With_the_immediate_switch_the_caller_continues_at_once_and_the_next_ad_still_comes_at_the_close()
    {
        var manager = Start("max", ",\"ads_interstitial_immediate_callback\":true");
        UntilLoaded(manager);
        var completions = 0;
        var result = manager.ShowInterstitial("debug_always_show", () => completions++);
        Assert.Equal(1, completions);
        ads.Host.Frames(2);
        var requests = ads.Events("Ad_Request_Interstitial").Count();
        ads.Seconds(2.1);
        SimulatedAdScreen.Current!.Close();
        Assert.Equal(1, completions);
        Assert.True(result.Task.IsCompleted);
        Assert.Equal(requests + 1, ads.Events("Ad_Request_Interstitial").Count());
        Assert.Single(ads.Events("Ad_Close_Interstitial"));
    }

    [Theory]
    [InlineData("max", 1.0, false)]
    [InlineData("max", 5.1, true)]
    [InlineData("ironsource", 1.0, false)]
    [InlineData("ironsource", 5.1, true)]
    public void A_rewarded_video_rewards_only_when_it_plays_to_its_end(string mediation, double closeAfter, bool rewarded)
    {
        var manager = Start(mediation);
        UntilLoaded(manager, rewarded: true);
        var results = new List<bool>();
        manager.ShowRewardedVideo("power_up_for_ad_no_confirmation", results.Add);
        ads.Host.Frames(2);
        Assert.Single(ads.Events("Ad_Impression_Rewarded"));
        ads.Seconds(closeAfter);
        Assert.True(SimulatedAdScreen.Current!.Close());
        Assert.Equal([rewarded], results);
        Assert.Single(ads.Events("Ad_Close_Rewarded"));
        Assert.Equal(2, ads.Events("Ad_Request_Rewarded").Count()); // the next one is asked for at the end
    }

    [Theory]
    [InlineData("max")]
    [InlineData("ironsource")]
    public void A_display_failure_reports_its_code_then_asks_for_the_next_ad_then_ends_the_callers_flow(string mediation)
    {
        var manager = Start(mediation);
        UntilLoaded(manager);
        (mediation == "max" ? ads.Max.Network : ads.IronSource.Network).ScriptDisplayFailure(-5602);
        string[]? seenAtCompletion = null;
        manager.ShowInterstitial("debug_always_show", () => seenAtCompletion = ads.EventNames().ToArray());
        ads.Host.Frames(3);
        Assert.NotNull(seenAtCompletion);
        Assert.Equal(["Ad_FailedToDisplay_Interstitial", "Ad_Request_Interstitial"], seenAtCompletion![^2..]);
        Assert.Equal("code: -5602", ads.Last("Ad_FailedToDisplay_Interstitial")["error"]);
        Assert.Null(SimulatedAdScreen.Current);
        Assert.Empty(ads.Events("Ad_Impression_Interstitial"));
    }

    [Theory]
    [InlineData("max")]
    [InlineData("ironsource")]
    public void A_loaded_ad_that_expired_is_noticed_on_resume_and_replaced(string mediation)
    {
        var manager = Start(mediation);
        SimulatedAd? loaded = null;
        if (mediation == "max") ads.Max.InterstitialLoaded += (_, ad) => loaded = ad;
        else ads.IronSource.InterstitialReady += ad => loaded = ad;
        UntilLoaded(manager);
        SimulatedAdNetwork.Expire(loaded!);
        ads.Host.Pause(true);
        ads.Host.Pause(false);
        Assert.Single(ads.Events("Ad_Expired_Interstitial"));
        Assert.False(manager.HasCachedInterstitial);
        Assert.Equal(2, ads.Events("Ad_Request_Interstitial").Count());
    }

    [Fact]
    public void An_ironsource_banner_moves_by_being_made_again_and_is_only_displayed_at_the_same_position()
    {
        var manager = Start("ironsource");
        manager.ShowBanner(BannerPosition.Bottom);
        var bottom = ads.IronSource.Banner!;
        ads.Seconds(1.1);
        Assert.True(bottom.Visible);
        Assert.Single(ads.Events("Ad_Impression_Banner"));
        manager.ShowBanner(BannerPosition.Top);
        var top = ads.IronSource.Banner!;
        Assert.True(bottom.Destroyed);
        Assert.True(top.AtTop);
        ads.Seconds(1.1);
        manager.HideBanner();
        Assert.False(top.Visible);
        manager.ShowBanner(BannerPosition.Top);
        Assert.Same(top, ads.IronSource.Banner);
        Assert.True(top.Visible);
        Assert.Equal(2, ads.IronSource.Network.LoadRequests(SimulatedAdKind.Banner));
        Assert.NotEmpty(ads.IronSource.NetworkData); // the banner pre-bid was handed over with a load
    }

    [Fact]
    public void A_failed_ironsource_banner_is_loaded_again_after_the_reload_wait_while_it_should_show()
    {
        var manager = Start("ironsource");
        ads.IronSource.Network.Script(SimulatedAdKind.Banner, SimulatedLoad.NoFill(), SimulatedLoad.Fill());
        manager.ShowBanner(BannerPosition.Bottom);
        ads.Seconds(1.1);
        Assert.Equal(1, ads.IronSource.Network.LoadRequests(SimulatedAdKind.Banner));
        ads.Seconds(9.8);
        Assert.Equal(1, ads.IronSource.Network.LoadRequests(SimulatedAdKind.Banner));
        ads.Seconds(0.2);
        Assert.Equal(2, ads.IronSource.Network.LoadRequests(SimulatedAdKind.Banner));
        ads.Seconds(1.1);
        Assert.True(ads.IronSource.Banner!.Visible);
    }

    [Fact]
    public void A_banner_failure_after_a_hide_and_an_early_display_is_not_loaded_again()
    {
        var manager = Start("ironsource");
        ads.IronSource.Network.Script(SimulatedAdKind.Banner, SimulatedLoad.NoFill());
        manager.ShowBanner(BannerPosition.Bottom);
        manager.HideBanner();
        manager.ShowBanner(BannerPosition.Bottom); // displayed early: the request is not marked again
        ads.Seconds(12);
        Assert.Equal(1, ads.IronSource.Network.LoadRequests(SimulatedAdKind.Banner));
    }

    [Fact]
    public void A_failed_max_banner_is_asked_for_again_by_its_sdk_until_it_fills_and_a_destroyed_one_is_not()
    {
        var manager = Start("max");
        ads.Max.Network.Script(SimulatedAdKind.Banner, SimulatedLoad.NoFill(), SimulatedLoad.Error(), SimulatedLoad.Fill(), SimulatedLoad.NoFill());
        manager.ShowBanner(BannerPosition.Bottom);
        var banner = ads.Max.Banner("ban-a")!;
        ads.Seconds(1.6);
        Assert.Equal(1, ads.Max.Network.LoadRequests(SimulatedAdKind.Banner));
        Assert.Empty(SimulatedAdScreen.VisibleBanners);
        ads.Seconds(10.1);
        Assert.Equal(2, ads.Max.Network.LoadRequests(SimulatedAdKind.Banner));
        ads.Seconds(11.6);
        Assert.Equal(3, ads.Max.Network.LoadRequests(SimulatedAdKind.Banner));
        Assert.Same(banner, ads.Max.Banner("ban-a"));
        Assert.Same(banner, Assert.Single(SimulatedAdScreen.VisibleBanners));
        ads.Seconds(30);
        Assert.Equal(3, ads.Max.Network.LoadRequests(SimulatedAdKind.Banner)); // a filled banner is not asked for again

        // A banner destroyed while it waits to ask again stays destroyed.
        ads.Max.DestroyBanner("ban-a");
        ads.Max.CreateBanner("ban-b", BannerPosition.Bottom);
        ads.Seconds(1.6);
        ads.Max.DestroyBanner("ban-b");
        ads.Seconds(12);
        Assert.Equal(4, ads.Max.Network.LoadRequests(SimulatedAdKind.Banner));
    }

    /// <summary>
    /// A max banner whose loads keep failing is asked for again every retry interval, and once the first retries have
    /// taken that way, a retry, its load and the failed answer cost nothing: five retries cost what the same frames
    /// cost once the banner is gone (the test host's own frames are not free).
    /// </summary>
    [Fact]
    public void A_max_banner_that_keeps_failing_is_asked_for_again_at_no_cost_a_retry()
    {
        var manager = Start("max");
        var failures = new SimulatedLoad[20];
        Array.Fill(failures, SimulatedLoad.Error(delaySeconds: 1f));
        ads.Max.Network.Script(SimulatedAdKind.Banner, failures);
        manager.ShowBanner(BannerPosition.Bottom);
        // The first load and two retries (the interstitial and the rewarded video have filled by then).
        ads.Seconds(1.05 + 2 * 11);
        Assert.Equal(3, ads.Max.Network.LoadRequests(SimulatedAdKind.Banner));
        var before = GC.GetAllocatedBytesForCurrentThread();
        ads.Seconds(5 * 11);
        var retrying = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(8, ads.Max.Network.LoadRequests(SimulatedAdKind.Banner));
        Assert.Empty(SimulatedAdScreen.VisibleBanners);

        ads.Max.DestroyBanner("ban-a");
        ads.Seconds(11);
        before = GC.GetAllocatedBytesForCurrentThread();
        ads.Seconds(5 * 11);
        var idle = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(8, ads.Max.Network.LoadRequests(SimulatedAdKind.Banner)); // a destroyed banner is not asked for again
        Assert.Equal(idle, retrying);
    }

    /// <summary>
    /// A full-screen kind's failed loads are asked for again after the rules' delays, and from the kind's first failure
    /// of the session on, a failed answer, the wait for its retry and the request it ends in cost nothing: the frames
    /// of the rewarded video's first two failures and the retry between them cost what as many frames cost once it is
    /// loaded, and so do the frames of its fill: the network's first fills take ads made with the network, and the
    /// creative id goes into the load event from its parts, not made. The events go to a tracker that only counts them
    /// (the recording one keeps copies).
    /// </summary>
    [Fact]
    public void Full_screen_loads_cost_nothing_but_the_filled_ad_from_a_kinds_first_failure_on_and_failed_ones_are_asked_for_again_after_their_delays()
    {
        // The interstitial fails once first, so the failure's code is known by then to the process.
        ads.Max.Network.Script(SimulatedAdKind.Interstitial, SimulatedLoad.Error());
        ads.Max.Network.Script(SimulatedAdKind.Rewarded, SimulatedLoad.Error(), SimulatedLoad.NoFill());
        var manager = Start("max", ",\"ad_remote_config\":{\"ad_request_refresh_period\":5,\"ad_request_refresh_period_increment_value\":10,\"ad_request_refresh_period_max_value\":20}");
        var counted = new CountingAnalytics();
        counted.Init();
        SDK.Analytics = counted;
        SDK.Settings.DebugLogsEnabled = false;
        Harborlin.DevicePlugins.Use(new Harborlin.Tests.Devices.ScriptedPlugins());
        ads.Host.RunUntil(() => ads.Max.Network.LoadRequests(SimulatedAdKind.Rewarded) == 1, TimeSpan.FromSeconds(30));
        Assert.True(manager.HasCachedInterstitial); // failed once, asked again after 5 s and filled
        Assert.Equal(2, ads.Max.Network.LoadRequests(SimulatedAdKind.Interstitial));

        long Retries(int retried)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The answer comes after 1 s; the retry 5 s after it, its failure 1 s later, the next retry 15 s after that.
            // Whole seconds in all, so the host's own once-a-second work falls in each window as often.
            ads.Seconds(5.9);
            var asked = ads.Max.Network.LoadRequests(SimulatedAdKind.Rewarded);
            ads.Seconds(0.2);
            var askedAgain = ads.Max.Network.LoadRequests(SimulatedAdKind.Rewarded);
            ads.Seconds(14.9);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(askedAgain, ads.Max.Network.LoadRequests(SimulatedAdKind.Rewarded)); // the second retry still waits
            Assert.Equal(asked + retried, askedAgain);
            return bytes;
        }

        long Seconds(double seconds)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ads.Seconds(seconds);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var failing = Retries(retried: 1);
        Assert.Equal(2, ads.Max.Network.LoadRequests(SimulatedAdKind.Rewarded));
        Assert.Equal(2, counted.Named("Ad_Request_FailedToLoad_Rewarded"));
        Assert.False(manager.HasCachedRewardedVideo);
        // The second retry asks 1 s into these 3 s and its fill comes a second later.
        var filling = Seconds(3);
        Assert.Equal(3, ads.Max.Network.LoadRequests(SimulatedAdKind.Rewarded));
        Assert.True(manager.HasCachedRewardedVideo);
        Assert.Equal(1, counted.Named("Ad_Request_Success_Rewarded"));

        var idle = Retries(retried: 0);
        var idleFilling = Seconds(3);
        Assert.Equal(3, ads.Max.Network.LoadRequests(SimulatedAdKind.Rewarded));
        // The test's memory store boxes every number it is given (the game's store keeps a box of its own per key):
        // what storing the retry's funnel id costs in it is measured alone and set aside.
        var storing = GC.GetAllocatedBytesForCurrentThread();
        PlayerPrefs.SetInt(AdManager.FunnelIdCounterPrefsKey, PlayerPrefs.GetInt(AdManager.FunnelIdCounterPrefsKey, 0) + 1);
        PlayerPrefs.Save();
        storing = GC.GetAllocatedBytesForCurrentThread() - storing;
        Assert.Equal(idle + storing, failing);
        Assert.Equal(idleFilling + storing, filling);
    }

    /// <summary>An analytics facade whose one tracker counts the events of a few names and keeps nothing.</summary>
    private sealed class CountingAnalytics : Harborlin.Analytics.Analytics
    {
        private readonly CountingTracker tracker = new();

        protected override List<Harborlin.Analytics.AnalyticsTracker> SetupTrackerList() => [tracker];

        public int Named(string name) => tracker.Counts.GetValueOrDefault(name);

        private sealed class CountingTracker : Harborlin.Analytics.AnalyticsTracker
        {
            public readonly Dictionary<string, int> Counts = new(StringComparer.Ordinal)
            {
                ["Ad_Request_Rewarded"] = 0,
                ["Ad_Request_FailedToLoad_Rewarded"] = 0,
                ["Ad_Request_Success_Rewarded"] = 0,
            };

            public override bool ReadsParametersOnlyDuringTheCall => true;

            public override void LogEventImplementation(Harborlin.Analytics.Event analyticsEvent, DateTime? timestamp = null)
            {
                if (analyticsEvent.Name is { } name && Counts.TryGetValue(name, out var n)) Counts[name] = n + 1;
            }
        }
    }

    [Theory]
    [InlineData(false, BannerType.Banner, "amz-ban", 320, 50)]
    [InlineData(true, BannerType.BigBanner, "amz-lead", 728, 90)]
    public void The_max_banner_is_big_on_a_tablet_and_bids_for_the_matching_slot(bool tablet, BannerType type, string slot, int width, int height)
    {
        ads.Max.IsTablet = () => tablet;
        var manager = Start("max");
        Assert.Equal(type, manager.GetBannerType());
        manager.ShowBanner(BannerPosition.Top);
        Assert.Contains(("banner", slot, width, height), ads.Prebid.Requests);
        ads.Seconds(1.1);
        var banner = ads.Max.Banner("ban-a")!;
        Assert.True(banner.Visible && banner.AtTop);
        manager.ShowBanner(BannerPosition.Top);
        Assert.Same(banner, ads.Max.Banner("ban-a"));
        manager.HideBanner();
        Assert.False(banner.Visible);
        Assert.False(banner.Destroyed);
    }

    [Fact]
    public void Without_a_pre_bid_key_ads_load_without_bids()
    {
        ads.ApplyRemote("{\"ads_mediation\":\"max\",\"ads_max_android_interstitial_id\":\"int-a\"}");
        var manager = ads.Start(new TestAdManager { UseScripted = false });
        UntilLoaded(manager);
        Assert.Empty(ads.Prebid.Requests);
        Assert.True(ads.Log.Contains(Platform.LogLevel.Error, "[HRLSDK][AdManager] Amazon sdk key is null or empty, please double check that it's properly configured"));
    }

    [Fact]
    public void A_failing_close_handler_is_reported_and_the_show_still_ends()
    {
        var manager = Start("max");
        UntilLoaded(manager);
        var result = manager.ShowInterstitial("debug_always_show", () => throw new InvalidOperationException("game flow broke"));
        ads.Host.Frames(2);
        ads.Seconds(2.1);
        SimulatedAdScreen.Current!.Close();
        var report = ads.Last("AdManager_Exception");
        Assert.Equal(("System.InvalidOperationException", "InterstitialCallback", "max"), (report["exception"], report["reason"], report["mediation"]));
        Assert.False(string.IsNullOrEmpty(report["stack"]));
        Assert.Single(ads.Events("Ad_Close_Interstitial"));
        Assert.True(result.Task.IsCompleted);
        ads.Seconds(1.6);
        Assert.False(manager.AdShowingInProgress);
    }

    [Fact]
    public void The_ironsource_provider_sets_up_its_sdk_and_passes_pauses_and_consent()
    {
        ads.Consent.GDPRConsentStatus = true;
        PlayerPrefsSetDebug();
        var manager = Start("ironsource");
        var sdk = ads.IronSource;
        Assert.Equal("is-key", sdk.AppKey);
        Assert.Equal("True", sdk.Segment!["IronSource"]);
        Assert.Equal("external-7", sdk.UserId);
        Assert.True(sdk.PauseGameOnAdShow && sdk.TrackNetworkState && sdk.ManualLoadRewardedVideo && sdk.IntegrationValidated);
        Assert.True(sdk.Consent);
        Assert.True(ads.Prebid.TestMode);
        ads.Host.Pause(true);
        ads.Host.Pause(false);
        Assert.Equal([true, false], sdk.PauseCalls);
        UntilLoaded(manager);
        Assert.Equal("is_interstitial_adunit", ads.Last("Ad_Request_Interstitial")["adunit"]);
        Assert.StartsWith("sim-", ads.Last("Ad_Request_Success_Interstitial")["adunit"]);
        Assert.Equal("null", ads.Last("Ad_Request_Success_Interstitial")["creative_id"]);
    }

    /// <summary>
    /// The load success event of each full-screen kind carries the unit, network, creative and revenue the provider's
    /// info gives for the ad it loaded, and a failed load the unit it gives then and its error's code, for each
    /// mediation's provider.
    /// </summary>
    [Theory]
    [InlineData("max", false)]
    [InlineData("max", true)]
    [InlineData("ironsource", false)]
    [InlineData("ironsource", true)]
    public void The_load_events_carry_what_the_providers_info_gives_for_the_loaded_ad(string mediation, bool rewarded)
    {
        var network = mediation == "max" ? ads.Max.Network : ads.IronSource.Network;
        var kind = rewarded ? SimulatedAdKind.Rewarded : SimulatedAdKind.Interstitial;
        network.Script(kind, SimulatedLoad.Error(delaySeconds: 0.5f), SimulatedLoad.Fill(delaySeconds: 0.5f), SimulatedLoad.Fill(delaySeconds: 0.5f));
        var manager = Start(mediation);
        var name = rewarded ? "Rewarded" : "Interstitial";
        ads.Host.RunUntil(() => ads.Events("Ad_Request_FailedToLoad_" + name).Any(), TimeSpan.FromSeconds(30));
        var provider = manager.Provider!;
        AdInfo Info() => rewarded ? provider.RewardedVideoAdInfo : provider.InterstitialAdInfo;
        var failed = ads.Last("Ad_Request_FailedToLoad_" + name);
        Assert.Equal((Info().AdUnit, "code: " + SimulatedErrorCodes.NetworkError.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (failed["adunit"], failed["error"]));
        UntilLoaded(manager, rewarded);
        var info = Info();
        var success = ads.Last("Ad_Request_Success_" + name);
        Assert.Equal((info.AdUnit, info.NetworkName, info.CreativeId, AdManager.RevenueText(info.Revenue)),
            (success["adunit"], success["network"], success["creative_id"], success["revenue"]));
        Assert.NotEqual("0", success["revenue"]);
        Assert.NotEqual("null", success["network"]);
        // A drawn creative id: the network, the kind and the fill's number (the event takes it from the ad's parts).
        if (mediation == "max") Assert.Matches("^max-" + (rewarded ? "rewarded" : "interstitial") + "-[1-9][0-9]*$", success["creative_id"]);
    }

    [Theory]
    [InlineData("max")]
    [InlineData("ironsource")]
    public void Vendor_keys_reach_the_sdks_but_never_a_log_line_or_an_event(string mediation)
    {
        PlayerPrefsSetDebug(); // the chattiest setting: the providers' verbose logging is on
        SDK.Settings.DebugLogsEnabled = true;
        var manager = Start(mediation, ",\"ads_max_sdk_key\":\"max-secret-key\"");
        UntilLoaded(manager);
        UntilLoaded(manager, rewarded: true);
        manager.ShowInterstitial("debug_always_show");
        ads.Host.Frames(2);
        ads.Seconds(2.1);
        SimulatedAdScreen.Current?.Close();
        ads.Seconds(1);

        Assert.Equal(mediation == "max" ? "max-secret-key" : "is-key", mediation == "max" ? ads.Max.SdkKey : ads.IronSource.AppKey);
        Assert.NotEmpty(ads.Log.Entries);
        foreach (var secret in new[] { "max-secret-key", "is-key", "amz-key" })
        {
            Assert.DoesNotContain(ads.Log.Entries, e => e.ToString().Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(ads.Analytics.Tracker.Events, e => e.PayloadString?.Values.Any(v => v?.Contains(secret, StringComparison.Ordinal) == true) == true
                || e.PayloadObject?.Values.Any(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)?.Contains(secret, StringComparison.Ordinal) == true) == true
                || e.ArgumentValue?.Contains(secret, StringComparison.Ordinal) == true);
        }
    }

    private static void PlayerPrefsSetDebug() => Platform.Storage.PlayerPrefs.SetInt(AdManager.EnableDebugLogsPrefsKey, 1);

    [Fact]
    public void The_dummy_provider_shows_nothing_but_its_debug_video()
    {
        var manager = Start("dummy");
        var provider = Assert.IsType<DummyAdProvider>(manager.Provider);
        Assert.False(manager.ShowInterstitial("debug_always_show").WasShown);
        Assert.Single(ads.Events("Ad_Call_Fail_NoAdToShow_Interstitial"));
        manager.ShowBanner();
        Assert.Empty(SimulatedAdScreen.VisibleBanners);
        provider.DebugLoadRewardedVideo();
        bool? rewarded = null;
        Assert.True(manager.ShowRewardedVideo("x", r => rewarded = r).WasShown);
        Assert.True(rewarded);
        Assert.False(manager.HasCachedRewardedVideo);
    }
}
