/*
 * Checks AdsConfigManager, and the banner controller built on it, by feeding them JSON
 * configurations and comparing their answers, counters, log lines and Ad_Check events. The usual
 * path is that small helpers assemble the JSON text, Rules installs it as SDK.RemoteConfig and
 * creates a manager, and the test asks about a placement while it moves the fixture's clock. A
 * check is not a pure question: a yes moves the shown count at once and usually the timer, so the
 * order of calls within a test matters. The SDK, PlayerPrefs and Storage are static state shared
 * with the code under test, which the fixture and the constructor set up before each case.
 */
using Harborlin.Ads;
using Harborlin.Analytics;
using Harborlin.Tests.GameServer;
using Harborlin.Tests.Sdk;
using Platform;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Ads;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel, which the static SDK,
/// PlayerPrefs and Storage state needs.
/// </summary>
[Collection("Global")]
public sealed class AdsPlacementRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, and field initializers run before
    /// the constructor body, so the fixture is in place before the constructor touches the SDK.
    /// </summary>
    private readonly SdkFixture sdk = new();
    private readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// The manager reads this through a lambda, so a change made after Rules has returned still
    /// takes effect. It holds the interstitials already shown: 0 means that the next one is number
    /// 1.
    /// </summary>
    private int showSuccessCount;

    public AdsPlacementRulesTests()
    {
        analytics.Init();
        SDK.Analytics = analytics;
        SDK.Settings.DebugLogsEnabled = true;
        // Has to be stored before Stats.Init, which starts from it. The newcomers test writes 1
        // again afterwards to pose as a first start-up.
        PlayerPrefs.SetInt(SDKStats.AppStartCountPrefsKey, 1);
        SDK.Stats.Init(); // the second start-up
    }

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// Null yields an empty remote configuration, so the manager has no rules at all; other text is
    /// pasted in unquoted and must itself be a JSON value. The remote configuration is installed
    /// before the manager is created. The fixed seed makes the probability draws repeatable.
    /// </summary>
    private AdsConfigManager Rules(string? adRemoteConfig, int seed = 7)
    {
        SDK.RemoteConfig = new RemoteConfig(() => adRemoteConfig is null ? "{}" : "{\"ad_remote_config\":" + adRemoteConfig + "}");
        return new AdsConfigManager(new SeededRandom(seed), () => showSuccessCount);
    }

    private void Seconds(double seconds) => sdk.Clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// The interstitial argument is raw JSON. The invariant culture keeps 0.5 from being written as
    /// "0,5", which would break the JSON on some machines. The default probability of 1 admits
    /// every draw, leaving the decision to the other rules.
    /// </summary>
    private static string Placement(string name, string interstitial, float probability = 1f) =>
        "\"" + name + "\":{\"interstitial_probability\":" + probability.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"interstitial\":" + interstitial + "}";

    /// <summary>
    /// Builds one group with one rule, so neither "and" has anything to combine. A max of 0 means
    /// no cap, and extra must begin with a comma because it is appended inside the rule object.
    /// </summary>
    private static string TimeRule(float seconds, float adjustment = 0, float max = 0, string extra = "") =>
        Frequency("{\"operator\":\"and\",\"rules\":[{\"operator\":\"and\",\"rules\":[{\"type\":\"time_based\",\"min_time_between_interstitials\":" + seconds +
        ",\"min_time_adjustment\":" + adjustment + ",\"min_time_max_value\":" + max + extra + "}]}]}");

    private static string Frequency(string restrictions) => "{\"ad_frequency_restrictions\":" + restrictions + "}";

    [Fact]
    public void Without_configuration_or_for_the_debug_placement_the_check_says_yes_and_counts_nothing()
    {
        var rules = Rules(null);
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("game_end"));
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("debug_always_show"));
        Assert.Equal(0, rules.InterstitialShownCount);
        Assert.Equal(DateTime.MinValue, rules.InterstitialShownTime.Date);
        Assert.Empty(analytics.Named("Ad_Check"));
        Assert.True(sdk.LogSink.Contains("[HRLSDK][Ads] Config is null -> True"));
        Assert.Equal(20f, rules.GetRetryRequestTimeout(3));

        // With an empty placement list any ordinary name would be refused, so this yes can only
        // come from the debug placement's own exception.
        rules = Rules("{\"placements\":{}}");
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("debug_always_show"));
        Assert.True(sdk.LogSink.Contains("[HRLSDK][Ads] Debug always show placement -> True"));
        Assert.Equal(0, rules.InterstitialShownCount);
    }

    /// <summary>
    /// The three cases are a name missing among others, a name set to null, and no placement list
    /// at all. Each is a refusal, unlike a missing configuration, which allows the ad.
    /// </summary>
    [Theory]
    [InlineData("{\"placements\":{\"other\":{\"interstitial_probability\":1}}}")]
    [InlineData("{\"placements\":{\"game_end\":null}}")]
    [InlineData("{\"cross_promos\":[]}")]
    public void A_placement_that_is_not_configured_is_refused_without_an_event(string config)
    {
        var rules = Rules(config);
        Assert.False(rules.CheckIfInterstitialAvailableForPlacement("game_end"));
        Assert.Empty(analytics.Named("Ad_Check"));
        Assert.Equal(DateTime.MinValue, rules.InterstitialShownTime.Date);
        Assert.True(sdk.LogSink.Contains("[HRLSDK][Ads] No configuration for placement \"game_end\" -> False"));
    }

    /// <summary>
    /// The list stands where an object keyed by placement name is needed. The whole configuration
    /// then becomes null, so the check answers yes as if none had been sent, instead of refusing an
    /// unknown placement.
    /// </summary>
    [Fact]
    public void A_configuration_that_does_not_convert_counts_as_none()
    {
        var rules = Rules("{\"placements\":[1,2]}");
        Assert.Null(rules.Config);
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("game_end"));
    }

    [Fact]
    public void The_check_event_carries_every_outcome_and_a_yes_counts_at_once()
    {
        var rules = Rules("{\"placements\":{" + Placement("game_end", TimeRule(30)) + "}}");
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("game_end"));
        var check = Assert.Single(analytics.Named("Ad_Check"));
        // The pairs are compared as a sequence, so the order in which the event adds its
        // parameters matters as well as their values.
        Assert.Equal(
            ["newcomers_result=True", "frequency_result=True", "probability_result=True", "placement_id=game_end", "date_time=03/01/2024 10:00:00", "show_ad=True"],
            check.PayloadString!.Select(p => p.Key + "=" + p.Value));
        Assert.Equal(1, rules.InterstitialShownCount);
        Assert.Equal(sdk.Clock.GetUtcNow().UtcDateTime, rules.InterstitialShownTime.Date);
        Assert.True(sdk.LogSink.Contains("[HRLSDK][Ads] Final config result for placement \"game_end\" -> True"));

        // Ten seconds is short of the rule's 30. The refusal still sends an event but leaves the
        // shown count at 1.
        Seconds(10);
        Assert.False(rules.CheckIfInterstitialAvailableForPlacement("game_end"));
        Assert.Equal("False", analytics.Named("Ad_Check").Last().PayloadString!["frequency_result"]);
        Assert.Equal(1, rules.InterstitialShownCount);
    }

    /// <summary>
    /// After n grants the wait is 60 + 30 * n: 90, 120, then 150, which a cap of 120 holds at 120.
    /// The first entry, 60, is never waited for, because the first check passes without a previous
    /// interstitial.
    /// </summary>
    [Theory]
    [InlineData(120f, new[] { 60f, 90f, 120f, 120f })]
    [InlineData(0f, new[] { 60f, 90f, 120f, 150f })]
    public void The_time_rule_grows_by_its_adjustment_per_granted_interstitial_up_to_its_cap(float max, float[] waits)
    {
        var rules = Rules("{\"placements\":{" + Placement("p", TimeRule(60, 30, max)) + "}}");
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("p")); // a new process passes every time rule once
        for (var granted = 1; granted < waits.Length; granted++)
        {
            Seconds(waits[granted]);
            Assert.False(rules.CheckIfInterstitialAvailableForPlacement("p")); // exactly the wait is not enough
            Seconds(0.01);
            Assert.True(rules.CheckIfInterstitialAvailableForPlacement("p"));
        }
        // One grant before the loop and one in each of its three rounds make four, the length of
        // the array.
        Assert.Equal(waits.Length, rules.InterstitialShownCount);
        Assert.True(sdk.LogSink.Contains("[HRLSDK][Ads] Checking time based rule: "));
    }

    /// <summary>
    /// Placement b is refused 30 seconds after a's grant and allowed after 61. One second later a
    /// is refused, although its own last grant is 62 seconds old, because b's grant restarted the
    /// shared timer.
    /// </summary>
    [Fact]
    public void One_timer_serves_every_placement()
    {
        var rules = Rules("{\"placements\":{" + Placement("a", TimeRule(60)) + "," + Placement("b", TimeRule(60)) + "}}");
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("a"));
        Seconds(30);
        Assert.False(rules.CheckIfInterstitialAvailableForPlacement("b"));
        Seconds(31);
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("b"));
        Seconds(1);
        Assert.False(rules.CheckIfInterstitialAvailableForPlacement("a"));
    }

    /// <summary>
    /// The clock does not move between the two checks. The second passes only because the shown
    /// time is still DateTime.MinValue, which any time rule sees as long ago.
    /// </summary>
    [Fact]
    public void Without_the_interstitial_reset_the_timer_stays_but_the_count_grows()
    {
        var rules = Rules("{\"placements\":{" + Placement("p", TimeRule(60, extra: ",\"reset_timer_after_interstitial\":false")) + "}}");
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("p"));
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("p"));
        Assert.Equal(2, rules.InterstitialShownCount);
        Assert.Equal(DateTime.MinValue, rules.InterstitialShownTime.Date);
    }

    /// <summary>
    /// No interstitial has been granted yet, so the time rule would normally pass; the refusal
    /// shows that the rewarded video started the timer. After 61 seconds the 60 second rule passes.
    /// </summary>
    [Fact]
    public void A_finished_rewarded_video_restarts_the_rules_that_ask_for_it()
    {
        var rules = Rules("{\"placements\":{" + Placement("p", TimeRule(60, extra: ",\"reset_timer_after_rewarded_video\":true")) + "}}");
        var count = 0;
        rules.RegisterCustomCounter("levels", () => count);
        rules.RewardedVideoShown("rv");
        Assert.False(rules.CheckIfInterstitialAvailableForPlacement("p"));
        Seconds(61);
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("p"));
        Assert.Equal(1, rules.InterstitialShownCount); // the rewarded video is not counted
    }

    /// <summary>
    /// The inner operator joins the rules of a group and the outer one joins groups. An empty rule
    /// list passes under "and" and fails under "or", and an unknown operator at either level
    /// refuses even when its rule passes.
    /// </summary>
    [Theory]
    [InlineData("and", "and", "pass,fail", false)]
    [InlineData("and", "or", "pass,fail", true)]
    [InlineData("or", "and", "pass,fail", false)]
    [InlineData("and", "and", "pass,pass", true)]
    [InlineData("and", "and", "", true)]
    [InlineData("and", "or", "", false)]
    [InlineData("xor", "and", "pass", false)]
    [InlineData("and", "xor", "pass", false)]
    public void Groups_and_rules_combine_by_their_operators(string outer, string inner, string outcomes, bool expected)
    {
        // A rule of unknown type counts as passed. The failing rule asks for 1e15 seconds, while
        // the whole range of DateTime is about 3e11, so it fails even when nothing has been shown
        // yet.
        var rules = outcomes.Length == 0 ? [] : outcomes.Split(',').Select(o => o == "pass"
            ? "{\"type\":\"unknown_kind\"}"
            : "{\"type\":\"time_based\",\"min_time_between_interstitials\":1e15}");
        // There is only one group, so an outer "or" simply hands on that group's result.
        var frequency = "{\"operator\":\"" + outer + "\",\"rules\":[{\"operator\":\"" + inner + "\",\"rules\":[" + string.Join(",", rules) + "]}]}";
        var manager = Rules("{\"placements\":{" + Placement("p", Frequency(frequency)) + "}}");
        Assert.Equal(expected, manager.CheckIfInterstitialAvailableForPlacement("p"));
        Assert.Equal(expected ? "True" : "False", analytics.Named("Ad_Check").Single().PayloadString!["frequency_result"]);
    }

    /// <summary>
    /// The rule compares the counter with the value remembered at registration or at the last
    /// grant: 12 - 10 = 2 is refused, 13 - 10 = 3 passes, and 15 - 13 = 2 is refused again. The
    /// rule for the unregistered key does not block, although it asks for 99.
    /// </summary>
    [Fact]
    public void A_custom_rule_passes_once_its_counter_grew_enough_and_restarts_at_a_grant()
    {
        var rules = Rules("{\"placements\":{" + Placement("p", "{\"ad_frequency_restrictions\":{\"operator\":\"and\",\"rules\":[{\"operator\":\"and\",\"rules\":[" +
            "{\"type\":\"custom\",\"key\":\"levels\",\"min_count_between_interstitials\":3},{\"type\":\"custom\",\"key\":\"unregistered\",\"min_count_between_interstitials\":99}]}]}}") + "}}");
        var levels = 10;
        // Registration takes the starting value, so it has to happen while levels is still 10.
        rules.RegisterCustomCounter("levels", () => levels);
        rules.RegisterCustomCounter("levels", () => 1000); // a second registration is ignored
        levels = 12;
        Assert.False(rules.CheckIfInterstitialAvailableForPlacement("p"));
        levels = 13;
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("p")); // 13 - 10 >= 3
        Assert.True(sdk.LogSink.Contains("[HRLSDK][Ads] Checking custom counter rule \"levels\": 13 - 10 > 3 -> True"));
        levels = 15;
        Assert.False(rules.CheckIfInterstitialAvailableForPlacement("p")); // the grant cached 13
    }

    /// <summary>
    /// The placement has no other restrictions, so the draw alone decides.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_probability_draws_once_per_check(float probability)
    {
        var rules = Rules("{\"placements\":{\"p\":{\"interstitial_probability\":" + probability.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}}", seed: 42);
        // A twin generator with the same seed predicts each answer. If a check drew twice or not
        // at all, the two would fall out of step and the 0.5 case would show it.
        var same = new SeededRandom(42);
        for (var i = 0; i < 12; i++)
            Assert.Equal(same.NextDouble() <= probability, rules.CheckIfInterstitialAvailableForPlacement("p"));
    }

    /// <summary>
    /// Checks 1 to 3 fail the count rule. The fourth passes it with 4 &gt; 3 but still lacks the
    /// 100 seconds of play time, and the fifth passes both. With first_session_only set, a later
    /// start-up escapes the restrictions, so the second case is all yes.
    /// </summary>
    [Theory]
    [InlineData(false, true, new[] { false, false, false, false, true })]
    [InlineData(true, false, new[] { true, true, true, true, true })]
    [InlineData(true, true, new[] { false, false, false, false, true })]
    public void Newcomers_are_refused_for_their_first_checks_then_until_enough_play_time(bool firstSessionOnly, bool firstStartup, bool[] answers)
    {
        if (firstStartup) PlayerPrefs.SetInt(SDKStats.AppStartCountPrefsKey, 1);
        // The session starts at the current clock time and the clock stands still here, so the
        // session itself adds no play time; only the stored lifetime length does.
        PlayerPrefsEx.SetDateTime(AnalyticsSessionHelper.SessionStartTimePrefsKey, sdk.Clock.GetUtcNow().UtcDateTime);
        var rules = Rules("{\"placements\":{" + Placement("p", "{\"newcomers_restrictions\":{\"block_first_impressions\":3,\"block_first_seconds\":100,\"first_session_only\":" +
            (firstSessionOnly ? "true" : "false") + "}}") + "}}");
        for (var i = 0; i < answers.Length; i++)
        {
            // Index 4 is the fifth check; 150 seconds exceeds the 100 required.
            if (i == 4) PlayerPrefs.SetFloat(AnalyticsSessionHelper.LifetimeSessionLengthKey, 150f);
            Assert.Equal(answers[i], rules.CheckIfInterstitialAvailableForPlacement("p"));
        }
        // The stored count rises with each check, even where the restrictions do not apply; the
        // log line below appears only where they do.
        Assert.Equal(answers.Length, PlayerPrefs.GetInt(AdsConfigManager.NewcomersIntertstitialCountPrefsKey));
        Assert.Equal(firstStartup, sdk.LogSink.Contains("[HRLSDK][Ads] Newcomers count rule: 4 > 3 -> True"));
    }

    /// <summary>
    /// A probability of 0 refuses all three checks, yet the newcomers count moves on: 1 &gt; 1 is
    /// false, then 2 &gt; 1 and 3 &gt; 1 are true.
    /// </summary>
    [Fact]
    public void The_newcomers_count_grows_also_when_another_rule_refuses()
    {
        var rules = Rules("{\"placements\":{" + Placement("p", "{\"newcomers_restrictions\":{\"block_first_impressions\":1}}", probability: 0f) + "}}");
        for (var i = 0; i < 3; i++) Assert.False(rules.CheckIfInterstitialAvailableForPlacement("p"));
        Assert.Equal(3, PlayerPrefs.GetInt(AdsConfigManager.NewcomersIntertstitialCountPrefsKey));
        Assert.Equal(["False", "True", "True"], analytics.Named("Ad_Check").Select(e => e.PayloadString!["newcomers_result"]));
    }

    /// <summary>
    /// The next interstitial's number is showSuccessCount + 1, so counts 0, 1 and 2 ask about
    /// numbers 1, 2 and 3, of which only 1 and 3 are listed.
    /// </summary>
    [Fact]
    public void A_cross_promotion_serves_its_impression_numbers_within_its_daily_limit_until_the_next_day()
    {
        var rules = Rules("{\"cross_promos\":[{\"campaign_id\":\"spring/../x\",\"ad_unit\":\"promo-unit\",\"impression_order_number\":[1,3],\"daily_limit\":1,\"lifetime_limit\":5}]}");
        Storage.LoadLastCheckTime();
        Assert.Equal("promo-unit", rules.InterstitialAdUnitOverride());
        // Asking for the override uses up nothing; this report of the shown unit is what raises
        // the daily and lifetime counts to 1.
        rules.InterstitialShown("promo-unit");
        showSuccessCount = 1;
        Assert.Null(rules.InterstitialAdUnitOverride()); // the second interstitial is not one of its numbers
        showSuccessCount = 2;
        Assert.Null(rules.InterstitialAdUnitOverride()); // the third is, but today's limit is reached
        Assert.True(sdk.LogSink.Contains("[HRLSDK][Ads] CrossPromo \"spring/../x\" checking limits: daily 1 < 1 lifetime 1 < 5 -> False"));

        // The counters live under an encoded key inside the stores' folders.
        var key = AdsConfigManager.CrossPromoKey("spring/../x");
        // Slashes and dots in the campaign id are percent-encoded, so the id becomes a single file
        // name instead of a series of folder steps.
        Assert.Equal("cross_promo_limits/spring%2F%2E%2E%2Fx", key);
        Assert.True(File.Exists(Path.Combine(Storage.Daily.SavePath, "cross_promo_limits", "spring%2F%2E%2E%2Fx.json")));
        Assert.Equal(1, Storage.Lifetime.Load(key, 0));

        Storage.ClearIfNeeded();
        // Only the next ClearIfNeeded falls on a new day. It empties the daily count, so number 3
        // is offered after all, while the lifetime count stays at 1 of 5.
        sdk.Clock.Advance(TimeSpan.FromDays(1));
        Storage.ClearIfNeeded();
        Assert.Equal("promo-unit", rules.InterstitialAdUnitOverride());
        Assert.Equal(1, Storage.Lifetime.Load(key, 0));
    }

    /// <summary>
    /// The delay for attempt n is 5 + 10 * (n - 1), held at 20: 5, 15, then 25 and 35 both cut to
    /// 20.
    /// </summary>
    [Fact]
    public void Retry_delays_follow_the_period_increment_and_maximum()
    {
        var rules = Rules("{\"ad_request_refresh_period\":5,\"ad_request_refresh_period_increment_value\":10,\"ad_request_refresh_period_max_value\":20}");
        Assert.Equal([5f, 15f, 20f, 20f], Enumerable.Range(1, 4).Select(rules.GetRetryRequestTimeout));
    }

    /// <summary>
    /// The check at 5 seconds would pass if the update had cleared the timer, and the one at 11
    /// seconds would fail if the old 60 second rule still applied. The shown count also carries on
    /// from 1 to 2.
    /// </summary>
    [Fact]
    public void An_update_replaces_the_configuration_and_keeps_the_timer()
    {
        var rules = Rules("{\"placements\":{" + Placement("p", TimeRule(60)) + "}}");
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("p"));
        SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?>
        {
            ["ad_remote_config"] = Newtonsoft.Json.Linq.JObject.Parse("{\"placements\":{" + Placement("p", TimeRule(10)) + "}}"),
        });
        Seconds(5);
        Assert.False(rules.CheckIfInterstitialAvailableForPlacement("p"));
        Seconds(6);
        Assert.True(rules.CheckIfInterstitialAvailableForPlacement("p"));
        Assert.Equal(2, rules.InterstitialShownCount);
    }

    /// <summary>
    /// Without a remote configuration the position set in code holds and banners are enabled. With
    /// one, the assigned Top is ignored: a missing or unknown position reads as the enum's zero
    /// value, and a missing enable_banners as false.
    /// </summary>
    [Theory]
    [InlineData(null, true, BannerPosition.Top)]
    [InlineData("{\"enable_banners\":true}", true, (BannerPosition)0)]
    [InlineData("{\"enable_banners\":true,\"banner_position\":\"bottom\"}", true, BannerPosition.Bottom)]
    [InlineData("{\"banner_position\":\"sideways\"}", false, (BannerPosition)0)]
    public void The_banner_controller_follows_the_remote_configuration_when_there_is_one(string? config, bool enabled, BannerPosition position)
    {
        var controller = new DefaultBannerController(Rules(config));
        // Read before the assignment below, this is the position the controller starts with when
        // nothing is configured.
        if (config is null) Assert.Equal(BannerPosition.Bottom, controller.BannerPosition);
        controller.BannerPosition = BannerPosition.Top;
        Assert.Equal(enabled, controller.BannerEnabled);
        Assert.Equal(position, controller.BannerPosition);
    }
}
