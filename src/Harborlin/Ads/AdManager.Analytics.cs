using Harborlin.Analytics;
using System.Globalization;
using System.Text;
using Platform;
using Platform.Storage;

namespace Harborlin.Ads;

// The ad funnel: a request and its load result share a funnel id, a show carries a payload that every later event
// of that show repeats, and impressions are counted over the app's life with milestone events.
public partial class AdManager
{
    public const string FunnelIdCounterPrefsKey = "HRL_AdManager_FunnelIdCounter";
    public const string InterstitialImpressionLifetimeCountPrefsKey = "HRL_AdManager_InterstitialImpressionLifetimeCount";
    public const string RewardedImpressionLifetimeCountPrefsKey = "HRL_AdManager_RewardedImpressionLifetimeCount";

    /// <summary>The lifetime impression counts that send a milestone event.</summary>
    public static IReadOnlyList<int> LifetimeImpressionCountToSendEvent { get; } =
        [5, 10, 15, 20, 25, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150];

    public int InterstitialImpressionLifetimeCount
    {
        get => PlayerPrefs.GetInt(InterstitialImpressionLifetimeCountPrefsKey, 0);
        private set => StoreNow(InterstitialImpressionLifetimeCountPrefsKey, value);
    }

    public int RewardedImpressionLifetimeCount
    {
        get => PlayerPrefs.GetInt(RewardedImpressionLifetimeCountPrefsKey, 0);
        private set => StoreNow(RewardedImpressionLifetimeCountPrefsKey, value);
    }

    public int ImpressionLifetimeCount => InterstitialImpressionLifetimeCount + RewardedImpressionLifetimeCount;

    private static Analytics.Analytics? Facade => SDK.Analytics as Analytics.Analytics;

    private static void StoreNow(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>The next funnel id, shared by both ad kinds and kept across runs.</summary>
    protected int NextFunnelId()
    {
        var id = PlayerPrefs.GetInt(FunnelIdCounterPrefsKey, 0) + 1;
        StoreNow(FunnelIdCounterPrefsKey, id);
        return id;
    }

    /// <summary>An install that had no counters before this version starts beyond every milestone (1000).</summary>
    protected void SetupLifetimeImpressionCounter()
    {
        var updated = SDK.Stats.AppVersion != SDK.Stats.PrevAppVersion;
        foreach (var key in new[] { InterstitialImpressionLifetimeCountPrefsKey, RewardedImpressionLifetimeCountPrefsKey })
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, updated ? 1000 : 0);
    }

    private void LogEvent(string eventName, Dictionary<string, string?>? payload)
    {
        payload ??= new Dictionary<string, string?>(StringComparer.Ordinal);
        payload["mediation"] = MediationName;
        SetMemoryInfoToPayload(payload);
        if (DebugLogsEnabled)
        {
            var line = new StringBuilder();
            line.Append(adProvider?.LogPrefix).Append(" LogEvent \"").Append(eventName).Append("\" { ");
            foreach (var (key, value) in payload) line.Append(key).Append('=').Append(value).Append(", ");
            line.Append(" }");
            Platform.Log.Info(line.ToString());
        }
        if (Facade is not { } facade) return;
        facade.LogEvent(new Analytics.Event
        {
            Name = eventName,
            GameType = facade.GameType,
            Subgame = facade.Subgame,
            PayloadString = payload,
        });
    }

    protected void LogInterstitialEvent(string eventName) =>
        LogEvent(eventName, new Dictionary<string, string?>(InterstitialCustomAnalyticsParams, StringComparer.Ordinal));

    protected void LogRewardedVideoEvent(string eventName) =>
        LogEvent(eventName, new Dictionary<string, string?>(RewardedCustomAnalyticsParams, StringComparer.Ordinal));

    protected void SetMemoryInfoToPayload(Dictionary<string, string?> payload)
    {
        try
        {
            var memory = MemoryPlugin.GetMemoryInfo();
            payload[MemoryPlugin.AvailableMemoryAnalyticsKey] = memory.AvailableMemoryMb.ToString(CultureInfo.InvariantCulture);
            payload[MemoryPlugin.IsLowMemoryAnalyticsKey] = memory.IsLowMemory ? "True" : "False";
        }
        catch (Exception e)
        {
            Platform.Log.Exception(e, "[HRLSDK][AdManager] Failed to read the memory figures");
        }
    }

    protected Dictionary<string, string?> SetAdInfoAnalyticsPayload(Dictionary<string, string?> payload, AdInfo adInfo)
    {
        payload["adunit"] = adInfo.AdUnit;
        payload["network"] = adInfo.NetworkName;
        payload["creative_id"] = adInfo.CreativeId;
        payload["revenue"] = RevenueText(adInfo.Revenue);
        return payload;
    }

    /// <summary>The revenue as a decimal of at most 15 significant digits, written plainly (no exponent).</summary>
    public static string RevenueText(double revenue) => ToDecimal(revenue).ToString(CultureInfo.InvariantCulture);

    private static decimal ToDecimal(double revenue)
    {
        if (!double.IsFinite(revenue)) return 0m;
        try { return (decimal)revenue; }
        catch (OverflowException) { return 0m; }
    }

    private static string Milliseconds(DateTime since) =>
        (Clock.UtcNow - since).TotalMilliseconds.ToString(CultureInfo.InvariantCulture);

    // ---- provider callbacks --------------------------------------------------------------------------------------

    protected virtual void AdProvider_InterstitialAdShown()
    {
        var info = adProvider?.InterstitialAdInfo ?? new AdInfo();
        InterstitialCustomAnalyticsParams["creative_id"] = info.CreativeId;
        LogInterstitialEvent(AnalyticEvents.AdImpressionInterstitial);
        SendRevenue(info, "interstitial");
        var count = InterstitialImpressionLifetimeCount + 1;
        InterstitialImpressionLifetimeCount = count;
        if (LifetimeImpressionCountToSendEvent.Contains(count)) LogInterstitialEvent(AnalyticEvents.AdImpressionInterstitial + Int(count));
        LogAdImpressionEvent();
    }

    protected virtual void AdProvider_InterstitialAdClicked() => LogInterstitialEvent(AnalyticEvents.AdClickInterstitial);

    protected virtual void AdProvider_InterstitialAdHidden()
    {
        InterstitialCustomAnalyticsParams["time"] = Milliseconds(InterstitialShownTime);
        LogInterstitialEvent(AnalyticEvents.AdCloseInterstitial);
    }

    protected virtual void AdProvider_InterstitialAdLoaded()
    {
        interstitialRetryRequestCount = 0;
        var payload = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["count"] = Int(InterstitialRequestCount),
            ["time"] = Milliseconds(InterstitialRequestStartedTime),
            ["funnel_id"] = Int(InterstitialFunnelId),
        };
        LogEvent(AnalyticEvents.AdRequestSuccessInterstitial, SetAdInfoAnalyticsPayload(payload, adProvider?.InterstitialAdInfo ?? new AdInfo()));
    }

    protected virtual void AdProvider_InterstitialAdFailedToLoad(string errorMessage)
    {
        LogEvent(AnalyticEvents.AdRequestFailedToLoadInterstitial, new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["count"] = Int(InterstitialRequestCount),
            ["adunit"] = adProvider?.InterstitialAdInfo.AdUnit,
            ["time"] = Milliseconds(InterstitialRequestStartedTime),
            ["funnel_id"] = Int(InterstitialFunnelId),
            ["error"] = errorMessage,
        });
        StartInterstitialRetry();
    }

    protected virtual void AdProvider_InterstitialAdFailedToDisplay(string errorMessage)
    {
        InterstitialCustomAnalyticsParams["error"] = errorMessage;
        LogInterstitialEvent(AnalyticEvents.AdFailedToDisplayInterstitial);
    }

    protected virtual void AdProvider_InterstitialAdExpired()
    {
        LogInterstitialEvent(AnalyticEvents.AdExpiredInterstitial);
        RequestInterstitial();
    }

    protected virtual void AdProvider_RewardedAdShown()
    {
        var info = adProvider?.RewardedVideoAdInfo ?? new AdInfo();
        RewardedCustomAnalyticsParams["creative_id"] = info.CreativeId;
        LogRewardedVideoEvent(AnalyticEvents.AdImpressionRewarded);
        SendRevenue(info, "rewardedVideo");
        var count = RewardedImpressionLifetimeCount + 1;
        RewardedImpressionLifetimeCount = count;
        if (LifetimeImpressionCountToSendEvent.Contains(count)) LogRewardedVideoEvent(AnalyticEvents.AdImpressionRewarded + Int(count));
        LogAdImpressionEvent();
    }

    protected virtual void AdProvider_RewardedAdClicked() => LogRewardedVideoEvent(AnalyticEvents.AdClickRewarded);

    protected virtual void AdProvider_RewardedAdHidden()
    {
        RewardedCustomAnalyticsParams["time"] = Milliseconds(RewardedShownTime);
        LogRewardedVideoEvent(AnalyticEvents.AdCloseRewarded);
    }

    protected virtual void AdProvider_RewardedAdLoaded()
    {
        rewardedVideoRetryRequestCount = 0;
        var payload = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["count"] = Int(RewardedRequestCount),
            ["time"] = Milliseconds(RewardedRequestStartedTime),
            ["funnel_id"] = Int(RewardedFunnelId),
        };
        LogEvent(AnalyticEvents.AdRequestSuccessRewarded, SetAdInfoAnalyticsPayload(payload, adProvider?.RewardedVideoAdInfo ?? new AdInfo()));
    }

    protected virtual void AdProvider_RewardedAdFailedToLoad(string errorMessage)
    {
        LogEvent(AnalyticEvents.AdRequestFailedToLoadRewarded, new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["count"] = Int(RewardedRequestCount),
            ["adunit"] = adProvider?.RewardedVideoAdInfo.AdUnit,
            ["time"] = Milliseconds(RewardedRequestStartedTime),
            ["funnel_id"] = Int(RewardedFunnelId),
            ["error"] = errorMessage,
        });
        StartRewardedRetry();
    }

    protected virtual void AdProvider_RewardedAdFailedToDisplay(string errorMessage)
    {
        RewardedCustomAnalyticsParams["error"] = errorMessage;
        LogRewardedVideoEvent(AnalyticEvents.AdFailedToDisplayRewarded);
    }

    protected virtual void AdProvider_RewardedAdExpired()
    {
        LogRewardedVideoEvent(AnalyticEvents.AdExpiredRewarded);
        RequestRewardedVideo();
    }

    protected virtual void AdProvider_BannerAdClicked() =>
        LogEvent(AnalyticEvents.AdClickBanner, SetAdInfoAnalyticsPayload(new Dictionary<string, string?>(StringComparer.Ordinal), adProvider?.BannerAdInfo ?? new AdInfo()));

    protected virtual void AdProvider_BannerAdLoaded()
    {
        if (!AdsEnabled || adProvider is not { BannerAdsAvailable: true } provider) return;
        var info = provider.BannerAdInfo;
        LogEvent(AnalyticEvents.AdImpressionBanner, SetAdInfoAnalyticsPayload(new Dictionary<string, string?>(StringComparer.Ordinal), info));
        SendRevenue(info, "banner");
    }

    protected void LogAdImpressionEvent()
    {
        var sum = ImpressionLifetimeCount;
        if (LifetimeImpressionCountToSendEvent.Contains(sum)) LogEvent(AnalyticEvents.AdImpression + Int(sum), null);
    }

    private void SendRevenue(AdInfo info, string adFormat)
    {
        if (OptionalServices.Get(() => SDK.AppsFlyer, "Ad revenue is not reported to it.") is { } attribution)
        {
            try { attribution.SendAdRevenue(ToDecimal(info.Revenue)); }
            catch (Exception e) { Platform.Log.Exception(e, "[HRLSDK][AdManager] Failed to report ad revenue to the attribution service"); }
        }
        Analytics.FirebaseAnalyticsTracker.SendAdRevenue(MediationName, info.NetworkName, info.AdUnit, adFormat, info.Revenue);
    }
}
