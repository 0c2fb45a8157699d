/*
 * Checks the events that the ad manager sends over the life of an ad: request, load, show,
 * impression, expiry and revenue. A test starts a TestAdManager through the shared fixture, moves
 * simulated frames and seconds forward, and raises the scripted provider's callbacks by hand. It
 * then reads the recorded payloads back by event name. Stored preferences and remote values have
 * to be in place before Start, and events logged before the step under test are cleared where the
 * exact list matters.
 */
using Harborlin.Ads;
using Harborlin.Analytics;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Ads;

/// <summary>
/// The tests work on process-wide state such as PlayerPrefs and the installed analytics service.
/// Classes of one xUnit collection do not run in parallel with each other, which keeps them from
/// overwriting that state.
/// </summary>
[Collection("Global")]
public sealed class AdsFunnelTests : IDisposable
{
    private readonly AdsFixture ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Stands in for the analytics backend and keeps the payloads of the revenue event, so a test
    /// can tell how many reports were sent and with which values.
    /// </summary>
    private sealed class RevenueService : IAppAnalyticsService
    {
        public List<IReadOnlyDictionary<string, object>> Revenues { get; } = new();
        public Task<bool> CheckAndFixDependenciesAsync() => Task.FromResult(true);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }

        public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
        {
            if (name == "client_ad_revenue" && parameters is not null) Revenues.Add(parameters);
        }

        public void SetUserProperty(string key, string? value) { }
    }

    /// <summary>
    /// Compared with an ordered list, so the tests fix the order of the members as well as their
    /// names.
    /// </summary>
    private static IEnumerable<string> Keys(Dictionary<string, string?> payload) => payload.Keys;

    [Fact]
    public void Requests_share_one_funnel_counter_across_kinds_and_runs()
    {
        var manager = ads.Start(new TestAdManager());
        // One frame is enough for the first interstitial request. The rewarded one follows about
        // ten seconds later and takes funnel id 2, while its own count still starts at 1.
        ads.Host.Frames(1);
        var request = ads.Last("Ad_Request_Interstitial");
        Assert.Equal(["count", "adunit", "funnel_id", "mediation", "memory_available", "memory_is_low"], Keys(request));
        Assert.Equal(("1", "int-unit", "1", "scripted"), (request["count"], request["adunit"], request["funnel_id"], request["mediation"]));
        Assert.Matches("^(True|False)$", request["memory_is_low"]);
        ads.Seconds(10);
        Assert.Equal("2", ads.Last("Ad_Request_Rewarded")["funnel_id"]);
        Assert.Equal("1", ads.Last("Ad_Request_Rewarded")["count"]);

        manager.Scripted.LoadInterstitial();
        var success = ads.Last("Ad_Request_Success_Interstitial");
        Assert.Equal(["count", "time", "funnel_id", "adunit", "network", "creative_id", "revenue", "mediation", "memory_available", "memory_is_low"], Keys(success));
        // The load belongs to the first request, so it reports id 1 although id 2 has been handed
        // out since.
        Assert.Equal("1", success["funnel_id"]);

        // The funnel id continues over a restart, from 2 to 3, whereas the request count begins at
        // 1 again.
        ads.Restart();
        ads.Start(new TestAdManager());
        ads.Host.Frames(1);
        Assert.Equal(("1", "3"), (ads.Last("Ad_Request_Interstitial")["count"], ads.Last("Ad_Request_Interstitial")["funnel_id"]));
    }

    [Fact]
    public void A_failed_load_reports_its_error_with_the_time_it_took()
    {
        var manager = ads.Start(new TestAdManager());
        ads.Host.Frames(1);
        ads.Seconds(2);
        manager.Scripted.FailInterstitial("code: 204");
        var failed = ads.Last("Ad_Request_FailedToLoad_Interstitial");
        Assert.Equal(["count", "adunit", "time", "funnel_id", "error", "mediation", "memory_available", "memory_is_low"], Keys(failed));
        Assert.Equal("code: 204", failed["error"]);
        // Two simulated seconds are reported in milliseconds. The tolerance of 20 allows for the
        // length of the frames.
        Assert.Equal(2000.0, double.Parse(failed["time"]!, System.Globalization.CultureInfo.InvariantCulture), 20.0);
    }

    [Fact]
    public void A_display_failure_keeps_its_error_for_the_close_of_the_same_show()
    {
        var manager = ads.Start(new TestAdManager());
        manager.Scripted.LoadInterstitial();
        ads.Analytics.Tracker.Events.Clear();
        manager.ShowInterstitial("game_end");
        ads.Seconds(2.5);
        // The provider reports the failure, then the hidden ad, then runs the pending completion.
        // The close event must still carry the error of the first callback, and 2.5 seconds after
        // the show it reads 2500.
        manager.Scripted.InterstitialAdFailedToDisplay?.Invoke("code: -5602");
        manager.Scripted.InterstitialAdHidden?.Invoke();
        manager.Scripted.PendingInterstitial!();
        Assert.Equal(["Ad_Call_Interstitial", "Ad_Call_Success_Interstitial", "Ad_FailedToDisplay_Interstitial", "Ad_Close_Interstitial"], ads.EventNames());
        var close = ads.Last("Ad_Close_Interstitial");
        Assert.Equal("code: -5602", close["error"]);
        Assert.Equal("2500", close["time"]);
        Assert.Equal("game_end", close["placement"]);
        Assert.Equal("cr-1", close["creative_id"]);
        Assert.DoesNotContain("mediation", manager.InterstitialCustomAnalyticsParams.Keys); // the common members stay out of the show payload
    }

    [Fact]
    public void An_impression_reports_the_revenue_and_takes_the_creative_on_screen()
    {
        var service = new RevenueService();
        FirebaseAnalyticsTracker.UseService(service);
        new FirebaseAnalyticsTracker().Init();
        var manager = ads.Start(new TestAdManager());
        manager.Scripted.LoadInterstitial();
        manager.ShowInterstitial("game_end");
        // Replaced after the show began, so the impression proves that it reads the ad information
        // when the ad appears and not when it was loaded.
        manager.Scripted.Interstitial = new AdInfo { AdUnit = "int-unit", NetworkName = "NetA", CreativeId = "cr-9", Revenue = 0.0125 };
        manager.Scripted.PlayInterstitial(click: true);
        Assert.Equal("cr-9", ads.Last("Ad_Impression_Interstitial")["creative_id"]);
        Assert.Single(ads.Events("Ad_Click_Interstitial"));
        // The attribution side receives the revenue as a decimal, the analytics payload below
        // holds it as a double.
        Assert.Equal([0.0125m], ads.Attribution.Revenues);
        var revenue = Assert.Single(service.Revenues);
        Assert.Equal(("scripted", "NetA", "int-unit", "interstitial", 0.0125), ((string)revenue["ad_platform"], (string)revenue["ad_source"], (string)revenue["ad_unit_name"], (string)revenue["ad_format"], (double)revenue["value"]));

        manager.Scripted.LoadRewarded();
        manager.ShowRewardedVideo("x");
        manager.Scripted.PlayRewarded(true);
        Assert.Equal("rewardedVideo", service.Revenues[^1]["ad_format"]);
        manager.ShowBanner();
        // A loaded banner counts as an impression and reports revenue, but it leaves the two
        // lifetime counts at 1 and 1.
        manager.Scripted.RaiseBannerLoaded();
        Assert.Equal("banner", service.Revenues[^1]["ad_format"]);
        Assert.Single(ads.Events("Ad_Impression_Banner"));
        Assert.Equal((1, 1), (manager.InterstitialImpressionLifetimeCount, manager.RewardedImpressionLifetimeCount));
    }

    /// <summary>
    /// The counts are those before one more interstitial. From 4 and 0 it becomes the fifth
    /// interstitial and the fifth in sum, so both milestones go out. From 2 and 2 just the sum
    /// reaches 5, and from 4 and 1 the sum is already 6. From 89 and 10 the results are 90 and 100,
    /// while 151 is no milestone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, new[] { "Ad_Impression_Interstitial" })]
    [InlineData(4, 0, false, new[] { "Ad_Impression_Interstitial", "Ad_Impression_Interstitial5", "Ad_Impression5" })]
    [InlineData(2, 2, false, new[] { "Ad_Impression_Interstitial", "Ad_Impression5" })]
    [InlineData(4, 1, false, new[] { "Ad_Impression_Interstitial", "Ad_Impression_Interstitial5" })]
    [InlineData(150, 0, false, new[] { "Ad_Impression_Interstitial" })]
    [InlineData(89, 10, false, new[] { "Ad_Impression_Interstitial", "Ad_Impression_Interstitial90", "Ad_Impression100" })]
    [InlineData(null, null, true, new[] { "Ad_Impression_Interstitial" })]
    public void Lifetime_impressions_send_their_milestones(int? interstitials, int? rewarded, bool updatedInstall, string[] expected)
    {
        if (updatedInstall)
        {
            // An older stored version without stored counts marks an updated install. Both counts
            // then start at 1000, so the impression below makes 1001. The restart comes after the
            // write so that the new run finds the version.
            PlayerPrefs.SetString(SDKStats.AppVersionPrefsKey, "0.9.0");
            ads.Restart();
        }
        if (interstitials is { } i) PlayerPrefs.SetInt(AdManager.InterstitialImpressionLifetimeCountPrefsKey, i);
        if (rewarded is { } r) PlayerPrefs.SetInt(AdManager.RewardedImpressionLifetimeCountPrefsKey, r);
        var manager = ads.Start(new TestAdManager());
        manager.Scripted.LoadInterstitial();
        manager.ShowInterstitial("game_end");
        ads.Analytics.Tracker.Events.Clear();
        // Raises the shown callback alone, so neither a click nor a close can add to the expected
        // list.
        manager.Scripted.InterstitialAdShown?.Invoke();
        Assert.Equal(expected, ads.EventNames());
        Assert.Equal(updatedInstall ? 1001 : interstitials + 1, manager.InterstitialImpressionLifetimeCount);
        if (updatedInstall) Assert.Equal(1000, manager.RewardedImpressionLifetimeCount);
        // Without a match this yields a default value whose Name is null, which the next line
        // tests. The interstitial milestone carries the show's placement; the milestone of the sum
        // has just the common members.
        var milestone = ads.Events("Ad_Impression_Interstitial5").Concat(ads.Events("Ad_Impression_Interstitial90")).FirstOrDefault();
        if (milestone.Name is not null) Assert.Equal("game_end", milestone.PayloadString!["placement"]);
        var sum = ads.Events("Ad_Impression5").Concat(ads.Events("Ad_Impression100")).FirstOrDefault();
        if (sum.Name is not null) Assert.Equal(["mediation", "memory_available", "memory_is_low"], sum.PayloadString!.Keys);
    }

    [Fact]
    public void An_expired_ad_repeats_the_last_show_payload()
    {
        var manager = ads.Start(new TestAdManager());
        manager.Scripted.ExpireOnCheck = true;
        ads.Host.Frames(1);
        manager.Scripted.LoadInterstitial();
        manager.Scripted.CheckIfInterstitialAdExpired();
        // No show has happened yet, so the repeated show payload is empty and the common members
        // are what remains.
        Assert.Equal(["mediation", "memory_available", "memory_is_low"], ads.Last("Ad_Expired_Interstitial").Keys);
    }

    /// <summary>
    /// The sum 0.1 + 0.2 is 0.30000000000000004 as a double and is cut to 0.3 by rounding to
    /// fifteen digits. 1e-7 must not appear with an exponent, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.0125, "0.0125")]
    [InlineData(1e-7, "0.0000001")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(12345.678901234567, "12345.6789012346")]
    [InlineData(0, "0")]
    [InlineData(double.NaN, "0")]
    public void Revenue_is_written_as_a_plain_decimal_of_fifteen_significant_digits(double revenue, string text) =>
        Assert.Equal(text, AdManager.RevenueText(revenue));

    [Fact]
    public void With_the_debug_switch_each_event_also_writes_its_members()
    {
        PlayerPrefs.SetInt(AdManager.EnableDebugLogsPrefsKey, 1);
        var manager = ads.Start(new TestAdManager());
        Assert.True(manager.DebugLogsEnabled);
        ads.Host.Frames(1);
        // The memory values differ between machines, so the check stops before them and then looks
        // at the end. Each member is followed by a comma and a space, the last one too, which
        // explains the two spaces before the brace.
        Assert.Contains(ads.Log.Messages, m => m.StartsWith("[Scripted] LogEvent \"Ad_Request_Interstitial\" { count=1, adunit=int-unit, funnel_id=1, mediation=scripted, memory_available=", StringComparison.Ordinal)
            && m.EndsWith(",  }", StringComparison.Ordinal));
        // Setting the property also writes the stored preference.
        manager.DebugLogsEnabled = false;
        Assert.False(PlayerPrefsEx.GetBool(AdManager.EnableDebugLogsPrefsKey));
    }
}
