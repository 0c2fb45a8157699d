/*
 * Checks how the ad manager decides on, runs and ends shows, and how it schedules requests,
 * retries, banners, provider choice and consent. A test usually applies remote values or
 * preferences first, then starts a TestAdManager through the fixture, advances simulated time, and
 * plays the ad network's part through the scripted provider. Results are read from the completion
 * callbacks, the returned show result, the provider's list of calls, the recorded events and the
 * log. Because time is simulated, delays are checked by stopping just before and just after they
 * end.
 */
using Harborlin.Ads;
using Platform;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Ads;

/// <summary>
/// These tests replace static members such as the SDK factories, so they share one xUnit collection
/// with the other users of that state and do not run in parallel with them.
/// </summary>
[Collection("Global")]
public sealed class AdsManagerTests : IDisposable
{
    private readonly AdsFixture ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Names the situation that the path test sets up before or during a show. It is public because
    /// a public test method takes it as a parameter.
    /// </summary>
    public enum ShowPath
    {
        Refused,
        NotInitialized,
        NotEnabled,
        RemoteDisabled,
        NoAdToShow,
        StillLoading,
        ShownAndClosed,
        DisplayFailure,
        ProviderThrows,
        ProviderCallsBackTwice,
    }

    /// <summary>
    /// An interstitial that fails to display, or whose provider throws, still completes with true,
    /// but a rewarded video then completes with false, since no reward was earned. Refused has an
    /// interstitial row alone, as the controller rules on interstitials. The last column is a
    /// comma-separated list in the order of logging.
    /// </summary>
    public static TheoryData<ShowPath, bool, bool, bool, string> Paths => new()
    {
        // path, rewarded, shown, completion value, the show's events after the call event
        { ShowPath.Refused, false, false, false, "" },
        { ShowPath.NotInitialized, false, false, false, "Ad_Call_Fail_NotInitialized_Interstitial" },
        { ShowPath.NotEnabled, false, false, false, "Ad_Call_Fail_NotEnabled_Interstitial" },
        { ShowPath.RemoteDisabled, false, false, false, "Ad_Call_Fail_NotEnabled_Interstitial" },
        { ShowPath.NoAdToShow, false, false, false, "Ad_Call_Fail_NoAdToShow_Interstitial" },
        { ShowPath.StillLoading, false, false, false, "Ad_Call_Fail_StillLoading_Interstitial" },
        { ShowPath.ShownAndClosed, false, true, true, "Ad_Call_Success_Interstitial,Ad_Impression_Interstitial,Ad_Close_Interstitial" },
        { ShowPath.DisplayFailure, false, true, true, "Ad_Call_Success_Interstitial,Ad_FailedToDisplay_Interstitial" },
        { ShowPath.ProviderThrows, false, true, true, "Ad_Call_Success_Interstitial" },
        { ShowPath.ProviderCallsBackTwice, false, true, true, "Ad_Call_Success_Interstitial,Ad_Impression_Interstitial,Ad_Close_Interstitial" },
        { ShowPath.NotInitialized, true, false, false, "Ad_Call_Fail_NotInitialized_Rewarded" },
        { ShowPath.NotEnabled, true, false, false, "Ad_Call_Fail_NotEnabled_Rewarded" },
        { ShowPath.RemoteDisabled, true, false, false, "Ad_Call_Fail_NotEnabled_Rewarded" },
        { ShowPath.NoAdToShow, true, false, false, "Ad_Call_Fail_NoAdToShow_Rewarded" },
        { ShowPath.StillLoading, true, false, false, "Ad_Call_Fail_StillLoading_Rewarded" },
        { ShowPath.ShownAndClosed, true, true, true, "Ad_Call_Success_Rewarded,Ad_Impression_Rewarded,Ad_Close_Rewarded" },
        { ShowPath.DisplayFailure, true, true, false, "Ad_Call_Success_Rewarded,Ad_FailedToDisplay_Rewarded" },
        { ShowPath.ProviderThrows, true, true, false, "Ad_Call_Success_Rewarded" },
        { ShowPath.ProviderCallsBackTwice, true, true, true, "Ad_Call_Success_Rewarded,Ad_Impression_Rewarded,Ad_Close_Rewarded" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_show_path_completes_exactly_once_with_its_value(ShowPath path, bool rewarded, bool shown, bool value, string events)
    {
        var manager = new TestAdManager();
        var provider = manager.Scripted;
        // Has to be set before Start. Initialisation then cannot finish, so Start must not wait
        // for it.
        if (path == ShowPath.NotInitialized) provider.IsInitialized = false;
        if (path == ShowPath.RemoteDisabled) ads.ApplyRemote(rewarded ? "{\"ads_rewarded_video_enabled\":false}" : "{\"ads_interstitial_enabled\":false}");
        ads.Start(manager, waitForInit: path != ShowPath.NotInitialized);
        ads.Host.Frames(2);
        if (path == ShowPath.NotInitialized) Assert.False(manager.Initialized);
        // The controller and the switch are changed after start-up, so initialisation and the
        // first request have gone their normal way and the show itself is what gets turned down.
        if (path == ShowPath.Refused) manager.Controller = new Refusing();
        if (path == ShowPath.NotEnabled) manager.AdsEnabled = false;
        if (path is ShowPath.ShownAndClosed or ShowPath.DisplayFailure or ShowPath.ProviderThrows or ShowPath.ProviderCallsBackTwice)
        {
            if (rewarded) provider.LoadRewarded();
            else provider.LoadInterstitial();
        }
        // By now the first interstitial request is already out and this call is skipped, but the
        // rewarded one would come about ten seconds later and has to be made here.
        if (path == ShowPath.StillLoading)
        {
            if (rewarded) manager.RequestRewardedVideo();
            else manager.RequestInterstitial();
        }
        // A failure ends the loading, so the show finds an ad neither loaded nor on its way. That
        // separates this path from StillLoading.
        if (path == ShowPath.NoAdToShow)
        {
            if (rewarded) provider.FailRewarded();
            else provider.FailInterstitial();
        }
        if (path == ShowPath.ProviderThrows)
        {
            provider.OnShowInterstitial = _ => throw new InvalidOperationException("vendor crash");
            provider.OnShowRewarded = _ => throw new InvalidOperationException("vendor crash");
        }
        // Drops the events of start-up and loading, so the comparison at the end sees the show
        // alone.
        ads.Analytics.Tracker.Events.Clear();

        // Collects each run of the callback, so a missing run and a double run both show up. The
        // interstitial callback has no argument and adds true as a mark.
        var completions = new List<bool>();
        var result = rewarded
            ? manager.ShowRewardedVideo("game_lost_to_revived", r => completions.Add(r))
            : manager.ShowInterstitial("game_end", () => completions.Add(true));

        Assert.Equal(shown, result.WasShown);
        // A throwing provider has ended the show before the call returns, so its completion is
        // already in the list and there is nothing left to play.
        if (shown && path != ShowPath.ProviderThrows)
        {
            Assert.Empty(completions); // a shown ad completes when it ends, not before
            Assert.True(manager.AdShowingInProgress);
            switch (path)
            {
                // The guarded case has to stand before the plain one for the same path, as the
                // compiler rejects a case that an earlier one already covers.
                case ShowPath.DisplayFailure when rewarded:
                    provider.RewardedAdFailedToDisplay?.Invoke("code: -5602");
                    // The provider reports the failure and then also runs its pending completion
                    // with false. Together they may complete the show just once.
                    provider.PendingRewarded!(false);
                    break;
                case ShowPath.DisplayFailure:
                    provider.FailToDisplayInterstitial();
                    break;
                case ShowPath.ProviderCallsBackTwice when rewarded:
                    provider.PlayRewarded(reward: true);
                    // The second callback carries false after a true, so if it got through, the
                    // list would read true, false.
                    provider.PendingRewarded!(false);
                    break;
                case ShowPath.ProviderCallsBackTwice:
                    provider.PlayInterstitial();
                    provider.PendingInterstitial!();
                    break;
                case ShowPath.ShownAndClosed when rewarded:
                    provider.PlayRewarded(reward: true);
                    break;
                default:
                    provider.PlayInterstitial();
                    break;
            }
        }

        Assert.Equal([rewarded ? value : true], completions); // an interstitial's completion has no value: it just runs once
        ads.Host.Frames(1);
        // Checked before Result is read, because Result on an unfinished task would block the
        // test.
        Assert.True(result.Task.IsCompletedSuccessfully);
        Assert.Equal(value, result.Task.Result);
        // Keeps the events of the show itself. Request events may be logged in the same time, for
        // instance when a failed call asks for a new ad.
        var logged = ads.EventNames(n => n.StartsWith("Ad_Call", StringComparison.Ordinal) || n.StartsWith("Ad_Impression", StringComparison.Ordinal)
            || n.StartsWith("Ad_Close", StringComparison.Ordinal) || n.StartsWith("Ad_FailedToDisplay", StringComparison.Ordinal));
        // A refused show logs nothing, not even the call event. Otherwise the call event comes
        // first: a rewarded show with no ad gives Ad_Call_Rewarded, then
        // Ad_Call_Fail_NoAdToShow_Rewarded.
        var expected = path == ShowPath.Refused ? [] : new[] { rewarded ? "Ad_Call_Rewarded" : "Ad_Call_Interstitial" }
            .Concat(events.Split(',', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.Equal(expected, logged);

        // The showing flag falls 1.5 seconds after the end, so 1.6 seconds is just past it.
        ads.Seconds(1.6);
        Assert.False(manager.AdShowingInProgress);
        // The success count follows WasShown, so it also rises for a display failure and for a
        // provider that throws.
        Assert.Equal(shown ? 1 : 0, rewarded ? manager.RewardedShowSuccessCount : manager.InterstitialShowSuccessCount);
    }

    [Fact]
    public void A_failing_counter_of_the_rules_does_not_keep_a_rewarded_completion_from_running()
    {
        // The rule asks for its custom counter to be reset after a rewarded video, which makes the
        // manager read that counter when the video ends.
        ads.ApplyRemote("{\"ad_remote_config\":{\"placements\":{\"p\":{\"interstitial\":{\"ad_frequency_restrictions\":{\"operator\":\"and\",\"rules\":[" +
            "{\"operator\":\"and\",\"rules\":[{\"type\":\"custom\",\"key\":\"levels\",\"reset_timer_after_rewarded_video\":true}]}]}}}}}}");
        var manager = ads.Start(new TestAdManager());
        ads.Host.Frames(2);
        var broken = false;
        // The lambda captures the variable, not its value. The counter therefore works while it is
        // registered and throws from the next line on.
        manager.AdsConfigManager!.RegisterCustomCounter("levels", () => broken ? throw new InvalidOperationException("counter gone") : 1);
        broken = true;
        manager.Scripted.LoadRewarded();

        var completions = new List<bool>();
        var result = manager.ShowRewardedVideo("game_lost_to_revived", completions.Add);
        manager.Scripted.PlayRewarded(reward: true);

        // The exception is logged, yet the caller still gets the reward, the task finishes and the
        // showing flag comes down after its usual wait.
        Assert.Equal([true], completions);
        Assert.True(result.Task.IsCompleted);
        Assert.True(ads.Log.Contains(LogLevel.Exception, "[HRLSDK][AdManager] Counting the ended"));
        ads.Seconds(1.6);
        Assert.False(manager.AdShowingInProgress);
    }

    /// <summary>
    /// Turns down every placement, so a show ends at the controller before a counter moves or an
    /// event is logged.
    /// </summary>
    private sealed class Refusing : IInterstitialController
    {
        public bool ShouldShowForPlacement(string placementId) => false;
    }

    [Fact]
    public void A_refused_interstitial_moves_no_counter_and_logs_nothing()
    {
        var manager = ads.Start(new TestAdManager());
        manager.Controller = new Refusing();
        ads.Analytics.Tracker.Events.Clear();
        var result = manager.ShowInterstitial("game_end");
        Assert.False(result.WasShown);
        // The refusal comes ahead of the show count, so a refused call does not look like an
        // attempt in the statistics.
        Assert.Equal(0, manager.InterstitialShowCount);
        Assert.Empty(ads.Analytics.Tracker.Events);
    }

    [Fact]
    public void The_showing_flag_turns_false_one_and_a_half_seconds_after_the_end()
    {
        var manager = ads.Start(new TestAdManager());
        manager.Scripted.LoadInterstitial();
        manager.ShowInterstitial("game_end");
        manager.Scripted.PlayInterstitial();
        // 1.4 and then 0.2 more seconds put the two checks on either side of the 1.5 second wait.
        ads.Seconds(1.4);
        Assert.True(manager.AdShowingInProgress);
        ads.Seconds(0.2);
        Assert.False(manager.AdShowingInProgress);
        Assert.True(ads.Log.Contains("[HRLSDK][AdManager] adShowingInProgress set to False"));
    }

    [Fact]
    public void A_show_started_within_the_reset_wait_keeps_the_flag_up()
    {
        var manager = ads.Start(new TestAdManager());
        manager.Scripted.LoadInterstitial();
        manager.ShowInterstitial("game_end");
        manager.Scripted.PlayInterstitial();
        // The second show begins one second into the first one's wait. At two seconds the first
        // wait has run out, and its reset must not lower the flag while the rewarded video is up.
        // The flag falls after the wait that follows the second end.
        ads.Seconds(1);
        manager.Scripted.LoadRewarded();
        manager.ShowRewardedVideo("x");
        ads.Seconds(1);
        Assert.True(manager.AdShowingInProgress);
        manager.Scripted.PlayRewarded(true);
        ads.Seconds(1.6);
        Assert.False(manager.AdShowingInProgress);
    }

    [Fact]
    public void The_show_payload_takes_the_callers_members_and_the_ad_information()
    {
        var manager = ads.Start(new TestAdManager());
        manager.Scripted.LoadInterstitial();
        // The custom count collides with the manager's own member on purpose. The manager's value
        // wins in the event, while source, which it does not set itself, passes through.
        var custom = new Dictionary<string, string?> { ["source"] = "map", ["count"] = "stale" };
        manager.ShowInterstitial("game_end", null, custom);
        var call = ads.Last("Ad_Call_Success_Interstitial");
        Assert.Equal("map", call["source"]);
        Assert.Equal("1", call["count"]);
        Assert.Equal("game_end", call["placement"]);
        Assert.Equal("1", call["funnel_id"]);
        Assert.Equal("NetA", call["network"]);
        Assert.Equal("0.0125", call["revenue"]);
        Assert.Equal("scripted", call["mediation"]);
        Assert.Equal("stale", custom["count"]); // the caller's map is not changed
        // If the recorder is not the installed crash reporter, the expression gives null and the
        // check fails instead of being passed over.
        Assert.Equal("interstitial", SDKCore.EngineCrashReporter is CrashMetadataRecorder r ? r["ad_type"] : null);
    }

    [Fact]
    public void Nothing_loaded_at_a_rewarded_call_requests_a_video()
    {
        var manager = ads.Start(new TestAdManager());
        ads.Seconds(11); // the first requests ran
        // Ends the load without an ad. The retry is still waiting at this point, so a request
        // recorded after the list is cleared comes from the show call itself.
        manager.Scripted.FailRewarded();
        manager.Scripted.Calls.Clear();
        manager.ShowRewardedVideo("power_up_for_ad_no_confirmation", _ => { });
        Assert.Contains("RequestRewarded", manager.Scripted.Calls);
        Assert.Single(ads.Events("Ad_Call_Rewarded"));
        Assert.Single(ads.Events("Ad_Call_Fail_NoAdToShow_Rewarded"));
    }

    [Fact]
    public void Requests_wait_for_the_prefetch_delays_and_never_overlap()
    {
        // Moves the first interstitial request to three seconds. The rewarded one keeps its delay
        // of about ten, so it appears after 3.1 and 7 more seconds.
        ads.ApplyRemote("{\"ads_interstitial_prefetch_delay\":3}");
        var manager = ads.Start(new TestAdManager());
        var provider = manager.Scripted;
        Assert.DoesNotContain("RequestInterstitial", provider.Calls);
        ads.Seconds(3.1);
        // This form of Single counts the entries equal to the value, so other calls may stand in
        // the list.
        Assert.Single(provider.Calls, "RequestInterstitial");
        Assert.DoesNotContain("RequestRewarded", provider.Calls);
        ads.Seconds(7);
        Assert.Single(provider.Calls, "RequestRewarded");

        manager.RequestInterstitial(); // still loading
        Assert.Single(provider.Calls, "RequestInterstitial");
        Assert.True(ads.Log.Contains("[HRLSDK][AdManager] RequestInterstitial skipped: available=True loading=True loaded=False"));
        provider.LoadInterstitial();
        manager.RequestInterstitial(); // loaded
        Assert.Single(provider.Calls, "RequestInterstitial");
        // Two of the three requests were skipped, once while loading and once while loaded, and
        // skipped requests are not counted.
        Assert.Equal(1, manager.InterstitialRequestCount);
    }

    [Fact]
    public void An_empty_interstitial_unit_makes_no_first_request_and_a_show_asks_for_one()
    {
        var manager = new TestAdManager();
        // Set before Start, since the first request would otherwise go out within the first
        // frames.
        manager.Scripted.InterstitialUnit = string.Empty;
        ads.Start(manager);
        ads.Seconds(2);
        Assert.DoesNotContain("RequestInterstitial", manager.Scripted.Calls);
        manager.ShowInterstitial("game_end");
        // The call is judged before the new request goes out, hence NoAdToShow and not
        // StillLoading.
        Assert.Single(ads.Events("Ad_Call_Fail_NoAdToShow_Interstitial"));
        Assert.Contains("RequestInterstitial", manager.Scripted.Calls);
    }

    /// <summary>
    /// The delays of the first row are 5, then 5 + 10 = 15, then 25 limited to 20, where they stay.
    /// Without refresh members the delay is 20 seconds throughout. A period of -3 also gives 20,
    /// even though the maximum in that row is 10.
    /// </summary>
    [Theory]
    [InlineData("{\"ad_remote_config\":{\"ad_request_refresh_period\":5,\"ad_request_refresh_period_increment_value\":10,\"ad_request_refresh_period_max_value\":20}}", new[] { 5f, 15f, 20f, 20f })]
    [InlineData("{}", new[] { 20f, 20f, 20f })]
    [InlineData("{\"ad_remote_config\":{\"placements\":{}}}", new[] { 20f, 20f, 20f })]
    [InlineData("{\"ad_remote_config\":{\"ad_request_refresh_period\":-3,\"ad_request_refresh_period_max_value\":10}}", new[] { 20f, 20f })]
    public void Failed_loads_are_retried_after_growing_delays(string remote, float[] delays)
    {
        ads.ApplyRemote(remote);
        var manager = ads.Start(new TestAdManager());
        var provider = manager.Scripted;
        ads.Host.Frames(1);
        Assert.Single(provider.Calls, "RequestInterstitial");
        foreach (var delay in delays)
        {
            provider.FailInterstitial();
            provider.FailInterstitial(); // a failure while a retry waits starts no second retry
            // Taken after the failures, so the checks below measure what the waiting retry adds:
            // nothing 0.1 seconds before the delay ends, and exactly one request 0.1 seconds after
            // it.
            var requests = provider.Calls.Count(c => c == "RequestInterstitial");
            ads.Seconds(delay - 0.1);
            Assert.Equal(requests, provider.Calls.Count(c => c == "RequestInterstitial"));
            ads.Seconds(0.2);
            Assert.Equal(requests + 1, provider.Calls.Count(c => c == "RequestInterstitial"));
        }
        // Formatted with the invariant culture so that the expected text does not depend on the
        // machine's settings.
        Assert.True(ads.Log.Contains(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[HRLSDK][AdManager] Retry interstitial request in {delays[0]} seconds")));

        // A success resets the delay.
        provider.LoadInterstitial();
        Assert.Equal(delays[0], manager.RetryDelayFor(1));
    }

    [Fact]
    public void A_success_between_failures_starts_the_delays_again()
    {
        ads.ApplyRemote("{\"ad_remote_config\":{\"ad_request_refresh_period\":5,\"ad_request_refresh_period_increment_value\":10,\"ad_request_refresh_period_max_value\":20}}");
        var manager = ads.Start(new TestAdManager());
        var provider = manager.Scripted;
        ads.Host.Frames(1);
        // Two failures use up the delays of 5 and 15 seconds. Without a reset the next wait would
        // be 20 seconds, so a request within 5.1 seconds after the later failure shows that the
        // success started the series again.
        provider.FailInterstitial();
        ads.Seconds(5.1);
        provider.FailInterstitial();
        ads.Seconds(15.1);
        provider.LoadInterstitial();
        manager.ShowInterstitial("debug_always_show");
        provider.PlayInterstitial(); // the provider's end of show asks for the next one in real life; here the test does
        manager.RequestInterstitial();
        provider.FailInterstitial();
        var before = provider.Calls.Count(c => c == "RequestInterstitial");
        ads.Seconds(5.1);
        Assert.Equal(before + 1, provider.Calls.Count(c => c == "RequestInterstitial"));
    }

    [Fact]
    public void An_always_failing_network_without_refresh_members_is_asked_only_a_few_times_a_minute()
    {
        // With no refresh members the retry delay is 20 seconds. Interstitials are then asked for
        // at about 0, 20, 40 and 60 seconds and rewarded videos at about 10, 30 and 50, which fits
        // the range of 1 to 4. A delay of zero would ask on nearly every frame.
        ads.ApplyRemote("{\"ad_remote_config\":{\"placements\":{}}}");
        var manager = ads.Start(new TestAdManager(), waitForInit: false);
        manager.Scripted.OnShowInterstitial = null;
        var failing = new AlwaysFailing(manager.Scripted);
        ads.Seconds(60);
        Assert.InRange(failing.InterstitialRequests, 1, 4);
        Assert.InRange(failing.RewardedRequests, 1, 4);
        Assert.InRange(ads.Events("Ad_Request_FailedToLoad_Interstitial").Count(), 1, 4);
    }

    // Answers every request with a failure on the next frame, as a network that is down would.
    private sealed class AlwaysFailing
    {
        /// <summary>
        /// Has to be created after Start, because it runs its loop on the SDK's lifecycle helper.
        /// </summary>
        public AlwaysFailing(ScriptedProvider provider)
        {
            var host = SDK.LifecycleHelper!;
            host.StartRoutine(Loop(provider));
        }

        public int InterstitialRequests { get; private set; }
        public int RewardedRequests { get; private set; }

        /// <summary>
        /// Looks once per frame for a load in progress, counts it and fails it. The failure ends
        /// the loading, so a request is counted once. The loop has no end of its own, and the yield
        /// hands control back to the host between rounds.
        /// </summary>
        private System.Collections.IEnumerator Loop(ScriptedProvider provider)
        {
            while (true)
            {
                if (provider.InterstitialAdIsLoading)
                {
                    InterstitialRequests++;
                    provider.FailInterstitial("code: -1009");
                }
                if (provider.RewardedVideoIsLoading)
                {
                    RewardedRequests++;
                    provider.FailRewarded("code: -1009");
                }
                yield return null;
            }
        }
    }

    [Fact]
    public void Expiry_is_checked_on_resume_and_at_a_show_and_leads_to_a_new_request()
    {
        var manager = ads.Start(new TestAdManager());
        var provider = manager.Scripted;
        ads.Host.Frames(1);
        provider.LoadInterstitial();
        // Cleared so that the list holds the calls of the pause and resume alone. The resume
        // checks both kinds of ad, although just the interstitial is loaded.
        provider.Calls.Clear();
        ads.Host.Pause(true);
        ads.Host.Pause(false);
        Assert.Equal(["CheckInterstitialExpiry", "CheckRewardedExpiry"], provider.Calls);

        provider.ExpireOnCheck = true;
        provider.Calls.Clear();
        // The show checks expiry first. The loaded ad expires, which sends a new request at once,
        // and the show then finds that request in progress. It therefore fails with StillLoading,
        // not with NoAdToShow.
        var result = manager.ShowInterstitial("game_end");
        Assert.False(result.WasShown);
        Assert.Single(ads.Events("Ad_Expired_Interstitial"));
        Assert.Equal(["CheckInterstitialExpiry", "RequestInterstitial"], provider.Calls);
        Assert.Single(ads.Events("Ad_Call_Fail_StillLoading_Interstitial"));
    }

    [Fact]
    public void Banners_follow_the_controller_and_are_remembered_until_hidden()
    {
        ads.ApplyRemote("{\"ad_remote_config\":{\"enable_banners\":true,\"banner_position\":\"bottom\"}}");
        var manager = new TestAdManager();
        manager.Scripted.IsInitialized = false;
        ads.Start(manager, waitForInit: false);
        manager.ShowBanner(BannerPosition.Top); // before initialisation: remembered
        Assert.DoesNotContain(manager.Scripted.Calls, c => c.StartsWith("ShowBanner", StringComparison.Ordinal));
        manager.Scripted.IsInitialized = true;
        // Once initialisation completes, the remembered banner is shown without a second call from
        // the test.
        ads.Host.RunUntil(() => manager.Initialized);
        Assert.Contains("ShowBanner(Bottom)", manager.Scripted.Calls); // the remote position wins

        // With banners turned off remotely, a call does not reach the provider but the wish is
        // still kept. HideBanner is what clears it, and it reaches the provider even now.
        ads.ApplyRemote("{\"ad_remote_config\":{\"enable_banners\":false}}");
        manager.Scripted.Calls.Clear();
        manager.ShowBanner(BannerPosition.Top);
        Assert.Empty(manager.Scripted.Calls);
        Assert.True(manager.BannerShouldBeShown);
        manager.HideBanner();
        Assert.False(manager.BannerShouldBeShown);
        Assert.Equal(["HideBanner"], manager.Scripted.Calls);

        ads.ApplyRemote("{\"ad_remote_config\":{\"enable_banners\":true}}");
        manager.ShowBanner();
        // Turning ads off hides the banner and forgets the wish. A banner that finishes loading
        // afterwards counts as no impression.
        manager.AdsEnabled = false;
        Assert.False(manager.BannerShouldBeShown);
        Assert.Equal("HideBanner", manager.Scripted.Calls[^1]);
        manager.Scripted.RaiseBannerLoaded();
        Assert.Empty(ads.Events("Ad_Impression_Banner"));
    }

    [Fact]
    public void Without_a_remote_configuration_banners_are_on_at_the_last_asked_position()
    {
        var manager = ads.Start(new TestAdManager());
        // With no position asked for yet, the default is the bottom. A later call without a
        // position repeats the last one, here the top.
        manager.ShowBanner();
        Assert.Contains("ShowBanner(Bottom)", manager.Scripted.Calls);
        manager.ShowBanner(BannerPosition.Top);
        Assert.Contains("ShowBanner(Top)", manager.Scripted.Calls);
        manager.ShowBanner();
        // Reads the last entry, as the earlier call with an explicit position has already put the
        // same text in the list.
        Assert.Equal("ShowBanner(Top)", manager.Scripted.Calls[^1]);
    }

    /// <summary>
    /// The stored preference comes before the remote name, and max is used when neither is set.
    /// Names are case-sensitive, so MAX is unknown and falls back to max with an error. An unknown
    /// preference also falls back to max and not to the remote name.
    /// </summary>
    [Theory]
    [InlineData(null, null, "max", false)]
    [InlineData("ironsource", null, "ironsource", false)]
    [InlineData("dummy", null, "dummy", false)]
    [InlineData("MAX", null, "max", true)]
    [InlineData("dummy", "ironsource", "ironsource", false)]
    [InlineData("dummy", "nope", "max", true)]
    public void The_provider_is_chosen_by_name_with_the_preference_first(string? remote, string? preference, string chosen, bool unknown)
    {
        if (remote is not null) ads.ApplyRemote("{\"ads_mediation\":\"" + remote + "\"}");
        if (preference is not null) PlayerPrefs.SetString(AdManager.AdProviderNameOverridePrefsKey, preference);
        // Without the scripted provider the manager goes through its real choice by name.
        var manager = ads.Start(new TestAdManager { UseScripted = false });
        Assert.Equal(chosen, manager.Provider!.Name);
        // The message quotes the name that was in effect, which is the preference if there is one.
        Assert.Equal(unknown, ads.Log.Contains(LogLevel.Error, "[HRLSDK][AdManager] Unknown AdProvider name \"" + (preference ?? remote) + "\". Falling back to \"max\""));
        Assert.True(ads.Log.Contains("[HRLSDK][AdManager] Using AdProvider \"" + chosen + "\""));
        var initialized = Assert.Single(ads.Events("Ad_Manager_Initialized"));
        Assert.Equal(chosen, initialized.PayloadObject!["mediation"]);
        Assert.IsType<double>(initialized.PayloadObject["time"]);
    }

    /// <summary>
    /// On a first start-up a fetch after 3 seconds ends the wait at 3, and with no fetch it ends at
    /// 20 with max. On later starts the choice is made at once.
    /// </summary>
    [Theory]
    [InlineData(true, 3.0, 3.0)]
    [InlineData(true, null, 20.0)]
    [InlineData(false, null, 0.0)]
    public void On_the_first_start_up_the_choice_waits_for_remote_configuration_at_most_twenty_seconds(bool firstStartup, double? fetchAfter, double chosenAfter)
    {
        // The restart follows so that the new run takes up the changed first start-up state.
        ads.FirstStartup = firstStartup;
        ads.Restart();
        Assert.Equal(firstStartup, SDK.Stats.FirstStartup);
        var manager = ads.Start(new TestAdManager { UseScripted = false }, waitForInit: false);
        var started = ads.Host.Time.GameTimeAsDouble;
        if (fetchAfter is { } after)
        {
            ads.Seconds(after);
            ads.ApplyRemote("{\"ads_mediation\":\"dummy\"}");
        }
        // The limit of 30 seconds lies above the longest wait of 20, so a late choice fails on the
        // measured time below.
        ads.Host.RunUntil(() => manager.Provider is not null, TimeSpan.FromSeconds(30));
        Assert.InRange(ads.Host.Time.GameTimeAsDouble - started, chosenAfter - 0.1, chosenAfter + 0.1);
        Assert.Equal(fetchAfter is null ? "max" : "dummy", manager.Provider!.Name);
    }

    [Fact]
    public void Handlers_of_the_initialisation_event_still_read_not_initialised()
    {
        // Stays null if the handler is not called, and Assert.False fails on null, so the test
        // also proves that the event was raised.
        bool? seen = null;
        var manager = new TestAdManager();
        // Subscribed before Start, since initialisation finishes during that call.
        AdManager.InitializeCompleted += () => seen = manager.Initialized;
        ads.Start(manager);
        Assert.False(seen);
        Assert.True(manager.Initialized);
    }

    [Fact]
    public void The_stored_consent_and_every_change_reach_the_provider()
    {
        // Stored before the manager starts, to show that the existing value is passed on at
        // start-up. The later assignment shows that a change reaches the running provider without
        // a restart.
        ads.Consent.GDPRConsentStatus = false;
        var manager = ads.Start(new TestAdManager());
        Assert.False(manager.Scripted.Consent);
        ads.Consent.GDPRConsentStatus = true;
        Assert.True(manager.Scripted.Consent);
        Assert.True(manager.GDPRConsentStatus);
    }

    [Fact]
    public void Without_consent_and_attribution_services_ads_still_run_and_say_so_once()
    {
        // The factories are static, so they are kept here and put back in the finally block, even
        // when an assertion fails. Later tests would otherwise find factories that throw.
        var consentFactory = SDKCore.dataRegulationsFactory;
        var factory = SDKCore.appsFlyerFactory;
        SDKCore.dataRegulationsFactory = () => throw new InvalidOperationException("[HRLSDK] No consent manager is available in this build.");
        // The existing instances are removed as well as the factories being replaced, so neither
        // service is at hand when the manager starts.
        SDK.DataRegulations = null!;
        SDK.AppsFlyer = null!;
        SDKCore.appsFlyerFactory = () => throw new InvalidOperationException("[HRLSDK] No attribution manager is available in this build.");
        try
        {
            var manager = ads.Start(new TestAdManager());
            // Two full shows give the missing attribution service two chances to be noticed. The
            // checks below expect one error for each service, not one for each show.
            for (var i = 0; i < 2; i++)
            {
                manager.Scripted.LoadInterstitial();
                manager.ShowInterstitial("debug_always_show");
                manager.Scripted.PlayInterstitial();
            }
            Assert.Equal(2, manager.InterstitialShowSuccessCount);
            Assert.Single(ads.Log.Errors, e => e.Message.Contains("Ad revenue is not reported", StringComparison.Ordinal));
            Assert.Single(ads.Log.Errors, e => e.Message.Contains("Consent is not passed", StringComparison.Ordinal));
        }
        finally
        {
            SDKCore.appsFlyerFactory = factory;
            SDKCore.dataRegulationsFactory = consentFactory;
        }
    }
}
