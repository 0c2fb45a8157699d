using System.Globalization;
using Harborlin.Analytics;
using Platform;
using Platform.Storage;

namespace Harborlin.Ads;

/// <summary>
/// The remote ad configuration ("ad_remote_config") and the one question the ad manager asks of it: may an
/// interstitial be shown at this placement now? The answer combines the newcomers protection, the frequency rules
/// (time and custom counters) and a random draw; each answer for a configured placement is logged as "Ad_Check".
/// A yes counts as a shown interstitial at once: the frequency timer restarts and the granted count grows before any
/// ad is loaded or displayed. The same configuration gives the retry delays, the banner switch and the
/// cross-promotion ad units. Timer, granted count and counters live in memory; the newcomers count and the
/// cross-promotion counts persist.
/// </summary>
public class AdsConfigManager
{
    public const string RemoteConfigKey = "ad_remote_config";
    public const string RuleTypeTimeBased = "time_based";
    public const string RuleTypeCustom = "custom";
    public const float DefaultRetryTimeout = 20.0f;
    public const string NewcomersIntertstitialCountPrefsKey = "HRL_AdConfig_NewcomersIntertstitialCount";
    public const string DebugAlwaysShowPlacement = "debug_always_show";

    /// <summary>The store key prefix of the cross-promotion limit counters (daily and lifetime stores).</summary>
    public const string CrossPromoLimitsKeyPrefix = "cross_promo_limits/";

    private AdsConfig? config;
    private DateTimeWithPause interstitialShownTime = new(DateTime.MinValue, 0f);
    private int interstitialShownCount;
    private readonly IRandom probabilyCheckRandom;
    private readonly Dictionary<string, CustomCounter> customCounters = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, Func<string, bool>>> interstitialRestrictions = new();
    private readonly Func<int> interstitialShowSuccessCount;

    private sealed class CustomCounter(Func<int> valueAccessFunc)
    {
        public Func<int> ValueAccessFunc { get; } = valueAccessFunc;
        public int CachedValue { get; set; }
    }

    public AdsConfigManager()
        : this(null, null)
    {
    }

    /// <param name="random">The generator of the probability draw (seeded from the clock when none).</param>
    /// <param name="interstitialShowSuccessCount">The ad manager's count of interstitials handed to the provider in this process.</param>
    public AdsConfigManager(IRandom? random, Func<int>? interstitialShowSuccessCount)
    {
        probabilyCheckRandom = random ?? new SeededRandom(unchecked((int)Clock.UtcNow.Ticks));
        this.interstitialShowSuccessCount = interstitialShowSuccessCount ?? (() => (SDK.Ads as AdManager)?.InterstitialShowSuccessCount ?? 0);
        SDK.RemoteConfig.Updated += UpdateConfig;
        UpdateConfig();
        RegisterInterstitialRestriction("newcomers_result", CheckNewcomersRestriction);
        RegisterInterstitialRestriction("frequency_result", CheckFrequencyRestriction);
        RegisterInterstitialRestriction("probability_result", CheckProbability);
    }

    public AdsConfig? Config => config;

    /// <summary>Interstitials granted by the check in this process.</summary>
    public int InterstitialShownCount => interstitialShownCount;

    /// <summary>When the frequency timer last restarted.</summary>
    public DateTimeWithPause InterstitialShownTime => interstitialShownTime;

    /// <summary>Replaces the configuration whole; the timer, the granted count and the counters are kept.</summary>
    protected void UpdateConfig() => config = SDK.RemoteConfig.GetObject<AdsConfig>(RemoteConfigKey);

    public void RegisterInterstitialRestriction(string analyticsKey, Func<string, bool> restrictionCheck)
    {
        var index = interstitialRestrictions.FindIndex(r => r.Key == analyticsKey);
        var entry = new KeyValuePair<string, Func<string, bool>>(analyticsKey, restrictionCheck);
        if (index >= 0) interstitialRestrictions[index] = entry;
        else interstitialRestrictions.Add(entry);
    }

    public void UnregisterInterstitialRestriction(string analyticsKey) =>
        interstitialRestrictions.RemoveAll(r => r.Key == analyticsKey);

    public void RegisterCustomCounter(string key, Func<int> accessFunc)
    {
        if (customCounters.ContainsKey(key)) return;
        customCounters[key] = new CustomCounter(accessFunc) { CachedValue = accessFunc() };
    }

    public void UnregisterCustomCounter(string key) => customCounters.Remove(key);

    public bool CheckIfInterstitialAvailableForPlacement(string placementId)
    {
        SDK.Log("[HRLSDK][Ads] Checking config rules for placement \"" + placementId + "\"");
        if (placementId == DebugAlwaysShowPlacement)
        {
            SDK.Log("[HRLSDK][Ads] Debug always show placement -> True");
            return true;
        }
        if (config is null)
        {
            SDK.Log("[HRLSDK][Ads] Config is null -> True");
            return true;
        }
        // A placement listed with a null value counts as not configured.
        if (config.Placements is null || !config.Placements.TryGetValue(placementId, out var placement) || placement is null)
        {
            SDK.Log("[HRLSDK][Ads] No configuration for placement \"" + placementId + "\" -> False");
            return false;
        }

        var result = true;
        var payload = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, check) in interstitialRestrictions.ToArray())
        {
            var outcome = check(placementId);
            payload[key] = Text(outcome);
            result = result && outcome;
        }
        payload["placement_id"] = placementId;
        payload["date_time"] = Clock.UtcNow.ToString(CultureInfo.InvariantCulture);
        payload["show_ad"] = Text(result);
        (SDK.Analytics as Analytics.Analytics)?.LogEvent(AnalyticEvents.AdCheck, payload);
        SDK.Log("[HRLSDK][Ads] Final config result for placement \"" + placementId + "\" -> " + Text(result));

        if (result)
        {
            UpdateInterstitialShownTime(rule => rule.ResetTimerAfterInterstitial);
            interstitialShownCount++;
            foreach (var counter in customCounters.Values) counter.CachedValue = counter.ValueAccessFunc();
        }
        return result;
    }

    private AdsConfig.Placement? PlacementOf(string placementId) =>
        config?.Placements is { } placements && placements.TryGetValue(placementId, out var p) ? p : null;

    private bool CheckNewcomersRestriction(string placementId)
    {
        var restriction = PlacementOf(placementId)?.Restrictions?.NewcomersRestrictions;
        if (restriction is null) return true;

        var count = PlayerPrefs.GetInt(NewcomersIntertstitialCountPrefsKey, 0) + 1;
        PlayerPrefs.SetInt(NewcomersIntertstitialCountPrefsKey, count);
        PlayerPrefs.Save();

        if (!SDK.Stats.FirstStartup && restriction.FirstSessionOnly) return true;

        var countPasses = count > restriction.BlockFirstImpressions;
        SDK.Log(Format("[HRLSDK][Ads] Newcomers count rule: {0} > {1} -> {2}", count, restriction.BlockFirstImpressions, countPasses));
        if (!countPasses) return false;

        var seconds = SDK.Stats.LifetimeSessionLength(restriction.TimeCountsInBackground);
        var timePasses = seconds > restriction.BlockFirstSeconds;
        SDK.Log(Format("[HRLSDK][Ads] Newcomers time rule: {0} > {1} -> {2}", seconds, restriction.BlockFirstSeconds, timePasses));
        return timePasses;
    }

    private bool CheckFrequencyRestriction(string placementId)
    {
        var restrictions = PlacementOf(placementId)?.Restrictions?.FrequencyRestrictions;
        if (restrictions is null) return true;
        return Combine(restrictions.Operator, restrictions.Groups, CheckGroup);
    }

    private bool CheckGroup(AdsConfig.Group? group) =>
        group is null || Combine(group.Operator, group.Rules, CheckRule);

    // Every item is evaluated; "and" starts true, "or" false; another operator counts no item and fails.
    private static bool Combine<T>(string? op, List<T>? items, Func<T, bool> check)
    {
        var result = op == "and";
        foreach (var item in items ?? [])
        {
            var outcome = check(item);
            result = op switch
            {
                "or" => result || outcome,
                "and" => result && outcome,
                _ => false,
            };
        }
        return result;
    }

    private bool CheckRule(AdsConfig.Rule? rule) => rule?.Type switch
    {
        RuleTypeTimeBased => CheckTimeRule(rule),
        RuleTypeCustom => CheckCustomRule(rule),
        _ => true,
    };

    private bool CheckTimeRule(AdsConfig.Rule rule)
    {
        var elapsed = interstitialShownTime.SecondsPassed(rule.TimerCountsInBackground);
        var wait = rule.MinTimeBetweenInterstitials + rule.MinTimeAdjustment * interstitialShownCount;
        if (rule.MinTimeMaxValue != 0 && wait >= rule.MinTimeMaxValue) wait = rule.MinTimeMaxValue;
        var passes = elapsed > wait;
        SDK.Log(Format("[HRLSDK][Ads] Checking time based rule: {0} > {1} -> {2}", elapsed, wait, passes));
        return passes;
    }

    /// <summary>A custom rule passes when its counter grew by at least the rule's count since the last restart (unregistered keys pass).</summary>
    public bool CheckCustomRule(AdsConfig.Rule rule)
    {
        if (rule.Key is null || !customCounters.TryGetValue(rule.Key, out var counter)) return true;
        var current = counter.ValueAccessFunc();
        var passes = current - counter.CachedValue >= rule.MinCountBetweenInterstitials;
        SDK.Log(Format("[HRLSDK][Ads] Checking custom counter rule \"{0}\": {1} - {2} > {3} -> {4}",
            rule.Key, current, counter.CachedValue, rule.MinCountBetweenInterstitials, passes));
        return passes;
    }

    private bool CheckProbability(string placementId)
    {
        var probability = PlacementOf(placementId)?.InterstitialProbability ?? 0f;
        var r = probabilyCheckRandom.NextDouble();
        var passes = r <= probability;
        SDK.Log(Format("[HRLSDK][Ads] Checking probability: random = {0}, probability = {1} -> {2}", r, probability, passes));
        return passes;
    }

    /// <summary>Restarts the one frequency timer when any time rule anywhere matches the selector.</summary>
    private void UpdateInterstitialShownTime(Func<AdsConfig.Rule, bool> ruleSelector)
    {
        foreach (var rule in FrequencyRules())
        {
            if (rule.Type == RuleTypeTimeBased && ruleSelector(rule))
            {
                interstitialShownTime = DateTimeWithPause.UtcNow;
                return;
            }
        }
    }

    private void UpdateFrequencyRestrictionsCustomCounters(Func<AdsConfig.Rule, bool> ruleSelector)
    {
        foreach (var rule in FrequencyRules())
        {
            if (rule.Type == RuleTypeCustom && ruleSelector(rule) && rule.Key is not null && customCounters.TryGetValue(rule.Key, out var counter))
                counter.CachedValue = counter.ValueAccessFunc();
        }
    }

    private IEnumerable<AdsConfig.Rule> FrequencyRules()
    {
        if (config?.Placements is not { } placements) yield break;
        foreach (var placement in placements.Values.ToArray())
        {
            var groups = placement?.Restrictions?.FrequencyRestrictions?.Groups;
            if (groups is null) continue;
            foreach (var group in groups)
            {
                if (group?.Rules is null) continue;
                foreach (var rule in group.Rules)
                    if (rule is not null) yield return rule;
            }
        }
    }

    /// <summary>A finished rewarded video (reward earned or not) restarts the rules that ask for it.</summary>
    public void RewardedVideoShown(string? adUnit)
    {
        if (config is null) return;
        UpdateInterstitialShownTime(rule => rule.ResetTimerAfterRewardedVideo);
        UpdateFrequencyRestrictionsCustomCounters(rule => rule.ResetTimerAfterRewardedVideo);
    }

    /// <summary>The first retry waits the period, each further one the increment more, up to the maximum; 20 s without configuration.</summary>
    public float GetRetryRequestTimeout(int retryCount)
    {
        if (config is null) return DefaultRetryTimeout;
        return Math.Min(config.RefreshPeriod + config.RefreshPeriodIncrementValue * (retryCount - 1), config.RefreshPeriodMaxValue);
    }

    /// <summary>The ad unit of the cross promotion the next displayed interstitial may use, or null for the provider's own.</summary>
    public string? InterstitialAdUnitOverride()
    {
        if (config?.CrossPromos is not { } promos) return null;
        var n = interstitialShowSuccessCount() + 1;
        foreach (var promo in promos)
        {
            if (promo is null) continue;
            var matches = promo.ImpressionOrderNumber?.Contains(n) == true;
            SDK.Log(Format("[HRLSDK][Ads] CrossPromo \"{0}\" impression number {1} -> {2}", promo.CampaignId, n, matches));
            if (!matches) continue;
            var key = CrossPromoKey(promo.CampaignId);
            var daily = ReadCount(() => Storage.Daily.Load(key, 0));
            var lifetime = ReadCount(() => Storage.Lifetime.Load(key, 0));
            var within = daily < promo.DailyLimit && lifetime < promo.LifetimeLimit;
            SDK.Log(Format("[HRLSDK][Ads] CrossPromo \"{0}\" checking limits: daily {1} < {2} lifetime {3} < {4} -> {5}",
                promo.CampaignId, daily, promo.DailyLimit, lifetime, promo.LifetimeLimit, within));
            if (within) return promo.AdUnit;
        }
        return null;
    }

    /// <summary>Counts a shown interstitial against every cross promotion whose ad unit it was.</summary>
    public void InterstitialShown(string? adUnit)
    {
        if (config?.CrossPromos is not { } promos) return;
        foreach (var promo in promos)
        {
            if (promo is null || promo.AdUnit != adUnit) continue;
            var key = CrossPromoKey(promo.CampaignId);
            try
            {
                Storage.Daily.Save(key, Storage.Daily.Load(key, 0) + 1);
                Storage.Lifetime.Save(key, Storage.Lifetime.Load(key, 0) + 1);
            }
            catch (Exception e)
            {
                Platform.Log.Exception(e, "[HRLSDK][CrossPromo] Failed to count an impression of \"" + promo.CampaignId + "\"");
            }
        }
    }

    /// <summary>The counters' store key: the campaign id comes from remote configuration, so it is encoded into one safe key part.</summary>
    public static string CrossPromoKey(string? campaignId) => CrossPromoLimitsKeyPrefix + StoreKeys.Encode(campaignId ?? string.Empty);

    private static int ReadCount(Func<int> read)
    {
        try { return read(); }
        catch (Exception e)
        {
            Platform.Log.Exception(e, "[HRLSDK][CrossPromo] Failed to read a limit counter");
            return 0;
        }
    }

    private static string Text(bool value) => value ? "True" : "False";

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
