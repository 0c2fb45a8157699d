/*
 * Turns the ad provider's callbacks into analytics events, revenue reports and stored impression
 * counts. InitializationRoutine subscribes the AdProvider_ methods once the provider is ready; the
 * full-screen ones hand over to a handler that takes the AdKind, so both kinds run the same code.
 * Show and banner events travel as a dictionary of texts, load events as the one reusable
 * loadParameters object, and both routes end in Send. The handlers rely on state set elsewhere:
 * Request writes the count, funnel id and start time before a load is asked for, and Show replaces
 * ShowPayload and ShownTime before an ad appears.
 */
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
    /// <summary>
    /// These three keys name values kept on the device. Under a changed name the old value is no
    /// longer found, so funnel ids would begin at 1 again and SetupLifetimeImpressionCounter would
    /// seed the impression counts anew.
    /// </summary>
    public const string FunnelIdCounterPrefsKey = "HRL_AdManager_FunnelIdCounter";
    public const string InterstitialImpressionLifetimeCountPrefsKey = "HRL_AdManager_InterstitialImpressionLifetimeCount";
    public const string RewardedImpressionLifetimeCountPrefsKey = "HRL_AdManager_RewardedImpressionLifetimeCount";

    /// <summary>The lifetime impression counts that send a milestone event.</summary>
    public static IReadOnlyList<int> LifetimeImpressionCountToSendEvent { get; } =
        [5, 10, 15, 20, 25, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150];

    public int InterstitialImpressionLifetimeCount => PlayerPrefs.GetInt(InterstitialImpressionLifetimeCountPrefsKey, 0);

    public int RewardedImpressionLifetimeCount => PlayerPrefs.GetInt(RewardedImpressionLifetimeCountPrefsKey, 0);

    /// <summary>
    /// Summed from storage at each read, so it includes an impression as soon as OnShown has stored
    /// it.
    /// </summary>
    public int ImpressionLifetimeCount => InterstitialImpressionLifetimeCount + RewardedImpressionLifetimeCount;

    /// <summary>
    /// Null when the SDK's analytics service is absent or of another type; Send then drops the
    /// event.
    /// </summary>
    private static Analytics.Analytics? Facade => SDK.Analytics as Analytics.Analytics;

    /// <summary>
    /// Saves at once instead of leaving it to a later save, so a count or id is not lost if the app
    /// is killed while an ad covers it.
    /// </summary>
    private static void StoreNow(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>The next funnel id, shared by both ad kinds and kept across runs.</summary>
    protected int NextFunnelId()
    {
        // The first id is 1. It is stored before it is returned, so a run that ends early leaves a
        // gap in the numbers and does not hand out the same id again.
        var id = PlayerPrefs.GetInt(FunnelIdCounterPrefsKey, 0) + 1;
        StoreNow(FunnelIdCounterPrefsKey, id);
        return id;
    }

    /// <summary>An install that had no counters before this version starts beyond every milestone (1000).</summary>
    protected void SetupLifetimeImpressionCounter()
    {
        var updated = SDK.Stats.AppVersion != SDK.Stats.PrevAppVersion;
        // Only a missing key is written, so existing counts survive every later start. Init runs
        // this before a provider is selected, because the first impression would create the key
        // itself and the starting value would then never be applied.
        foreach (var key in new[] { InterstitialImpressionLifetimeCountPrefsKey, RewardedImpressionLifetimeCountPrefsKey })
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, updated ? 1000 : 0);
    }

    /// <summary>Room for a request event's own members with the mediation, ad and memory members added to it.</summary>
    private const int EventPayloadCapacity = 11;

    /// <summary>
    /// Writes the common members into the dictionary it is given, so a caller that keeps its
    /// dictionary has to pass a copy; null stands for an event without members of its own.
    /// </summary>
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
        Send(eventName, payload, null);
    }

    // The event with its payload as texts or as typed parameters, to the analytics facade when there is one.
    private void Send(string eventName, Dictionary<string, string?>? texts, Analytics.EventParameters? parameters)
    {
        if (Facade is not { } facade) return;
        facade.LogEvent(new Analytics.Event
        {
            Name = eventName,
            GameType = facade.GameType,
            Subgame = facade.Subgame,
            PayloadString = texts,
            Parameters = parameters,
        });
    }

    // The payload of the load events, filled again for each (the facade keeps nothing of it).
    private readonly Analytics.EventParameters loadParameters = new(EventPayloadCapacity);

    /// <summary>A load event: its payload gets the mediation and memory members as <see cref="LogEvent(string, Dictionary{string, string?}?)"/> adds them.</summary>
    private void LogEvent(string eventName, Analytics.EventParameters payload)
    {
        payload.Set("mediation", MediationName);
        try
        {
            // The figures are read inside the try so that a failure costs the event only its
            // memory members; it is still sent.
            var memory = MemoryPlugin.GetMemoryInfo();
            payload.SetText(MemoryPlugin.AvailableMemoryAnalyticsKey, memory.AvailableMemoryMb);
            payload.Set(MemoryPlugin.IsLowMemoryAnalyticsKey, memory.IsLowMemory ? "True" : "False");
        }
        catch (Exception e)
        {
            Platform.Log.Exception(e, "[HRLSDK][AdManager] Failed to read the memory figures");
        }
        if (DebugLogsEnabled)
        {
            var line = new StringBuilder();
            line.Append(adProvider?.LogPrefix).Append(" LogEvent \"").Append(eventName).Append("\" { ");
            payload.AppendTo(line);
            line.Append(" }");
            Platform.Log.Info(line.ToString());
        }
        Send(eventName, null, payload);
    }

    /// <summary>
    /// The typed counterpart of SetAdInfoAnalyticsPayload: the two must keep the same member names,
    /// or load events and show events would describe an ad differently.
    /// </summary>
    private static Analytics.EventParameters SetAdInfo(Analytics.EventParameters payload, AdProvider.AdInfoValues adInfo) =>
        adInfo.SetCreativeId(payload.Set("adunit", adInfo.AdUnit).Set("network", adInfo.NetworkName), "creative_id").SetText("revenue", ToDecimal(adInfo.Revenue));

    // What an info object holds for no provider (read, never handed out).
    private static readonly AdProvider.AdInfoValues NoAdInfo = AdProvider.AdInfoValues.Of(new AdInfo());

    protected void LogInterstitialEvent(string eventName) => LogShowPayloadEvent(interstitial, eventName);

    protected void LogRewardedVideoEvent(string eventName) => LogShowPayloadEvent(rewarded, eventName);

    // A copy of the show payload, so the common members LogEvent adds do not stay in it.
    private void LogShowPayloadEvent(AdKind kind, string eventName) =>
        LogEvent(eventName, new Dictionary<string, string?>(kind.ShowPayload, StringComparer.Ordinal));

    /// <summary>The show event <paramref name="prefix"/> + the kind's name ("Ad_Call_" gives "Ad_Call_Interstitial").</summary>
    private void LogShowEvent(AdKind kind, string prefix) => LogShowPayloadEvent(kind, prefix + kind.EventName);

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

    /// <summary>
    /// Fills the given dictionary and returns the same one. Show ignores the result and depends on
    /// kind.ShowPayload being changed in place, while the banner handlers pass the result straight
    /// on.
    /// </summary>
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

    /// <summary>
    /// The cast rounds to about 15 significant digits and gives plain notation: 0.000012 would
    /// print as "1.2E-05" from a double but prints as "0.000012" from the decimal. NaN, the
    /// infinities and amounts beyond decimal's range (about 7.9E+28) become 0, so an odd figure
    /// from a network cannot throw inside a callback.
    /// </summary>
    private static decimal ToDecimal(double revenue)
    {
        if (!double.IsFinite(revenue)) return 0m;
        try { return (decimal)revenue; }
        catch (OverflowException) { return 0m; }
    }

    /// <summary>
    /// The start has to be in UTC like the clock it is subtracted from, since DateTime subtraction
    /// does not convert between kinds. A start 1.5 s ago gives "1500".
    /// </summary>
    private static string Milliseconds(DateTime since) =>
        (Clock.UtcNow - since).TotalMilliseconds.ToString(CultureInfo.InvariantCulture);

    // ---- provider callbacks --------------------------------------------------------------------------------------

    protected virtual void AdProvider_InterstitialAdShown() => OnShown(interstitial);

    protected virtual void AdProvider_InterstitialAdClicked() => LogShowEvent(interstitial, "Ad_Click_");

    protected virtual void AdProvider_InterstitialAdHidden() => OnHidden(interstitial);

    protected virtual void AdProvider_InterstitialAdLoaded() => OnLoaded(interstitial);

    protected virtual void AdProvider_InterstitialAdFailedToLoad(string errorMessage) => OnFailedToLoad(interstitial, errorMessage);

    protected virtual void AdProvider_InterstitialAdFailedToDisplay(string errorMessage) => OnFailedToDisplay(interstitial, errorMessage);

    protected virtual void AdProvider_InterstitialAdExpired() => OnExpired(interstitial);

    protected virtual void AdProvider_RewardedAdShown() => OnShown(rewarded);

    protected virtual void AdProvider_RewardedAdClicked() => LogShowEvent(rewarded, "Ad_Click_");

    protected virtual void AdProvider_RewardedAdHidden() => OnHidden(rewarded);

    protected virtual void AdProvider_RewardedAdLoaded() => OnLoaded(rewarded);

    protected virtual void AdProvider_RewardedAdFailedToLoad(string errorMessage) => OnFailedToLoad(rewarded, errorMessage);

    protected virtual void AdProvider_RewardedAdFailedToDisplay(string errorMessage) => OnFailedToDisplay(rewarded, errorMessage);

    protected virtual void AdProvider_RewardedAdExpired() => OnExpired(rewarded);

    // The impression: the creative on screen, the revenue to both services, the lifetime count and its milestones.
    private void OnShown(AdKind kind)
    {
        var info = adProvider is { } provider ? kind.Info(provider) : new AdInfo();
        // Replaces the creative Show recorded before display, ahead of the first event, so the
        // impression, click and close events all name the creative reported now.
        kind.ShowPayload["creative_id"] = info.CreativeId;
        LogShowEvent(kind, "Ad_Impression_");
        SendRevenue(info, kind.RevenueFormat);
        var count = PlayerPrefs.GetInt(kind.LifetimeCountPrefsKey, 0) + 1;
        // Has to come before LogAdImpressionEvent, which reads both counts back from storage. With
        // 4 interstitials and 5 rewarded ads so far, the next interstitial stores 5 and sends
        // "Ad_Impression_Interstitial5"; the sum is then 10, which sends the combined milestone
        // too.
        StoreNow(kind.LifetimeCountPrefsKey, count);
        if (LifetimeImpressionCountToSendEvent.Contains(count)) LogShowPayloadEvent(kind, "Ad_Impression_" + kind.EventName + Int(count));
        LogAdImpressionEvent();
    }

    private void OnHidden(AdKind kind)
    {
        // Counted from the moment Show handed the ad to the provider, not from the impression, so
        // any delay before the ad appeared is included.
        kind.ShowPayload["time"] = Milliseconds(kind.ShownTime);
        LogShowEvent(kind, "Ad_Close_");
    }

    private void OnLoaded(AdKind kind)
    {
        // The next failure starts again at the first retry delay. A retry already waiting is left
        // alone: when it ends, Request finds the ad loaded and skips.
        kind.RetryCount = 0;
        // Both kinds share this object, so it is cleared, filled and logged in one go, with
        // nothing of an earlier event left in it.
        var payload = loadParameters.Clear()
            .SetText("count", kind.RequestCount)
            .SetText("time", (Clock.UtcNow - kind.RequestStartedTime).TotalMilliseconds)
            .SetText("funnel_id", kind.FunnelId);
        LogEvent(kind.RequestSuccessEvent, SetAdInfo(payload, adProvider is { } provider ? kind.InfoValues(provider) : NoAdInfo));
    }

    private void OnFailedToLoad(AdKind kind, string errorMessage)
    {
        LogEvent(kind.RequestFailedEvent, loadParameters.Clear()
            .SetText("count", kind.RequestCount)
            .Set("adunit", adProvider is { } provider ? kind.InfoValues(provider).AdUnit : null)
            .SetText("time", (Clock.UtcNow - kind.RequestStartedTime).TotalMilliseconds)
            .SetText("funnel_id", kind.FunnelId)
            .Set("error", errorMessage));
        // A failure that arrives while a retry of the kind is waiting is still logged above, but
        // StartRetry returns without starting a second one.
        StartRetry(kind);
    }

    private void OnFailedToDisplay(AdKind kind, string errorMessage)
    {
        // The error stays in the payload until the next show call replaces it. Nothing is
        // completed here: the caller's completion runs from the callback that Show gave the
        // provider.
        kind.ShowPayload["error"] = errorMessage;
        LogShowEvent(kind, "Ad_FailedToDisplay_");
    }

    private void OnExpired(AdKind kind)
    {
        LogShowEvent(kind, "Ad_Expired_");
        // Request skips while the provider still reports an ad of the kind as loaded, so a
        // provider must let go of the expired ad before it raises this event, or no replacement is
        // fetched.
        Request(kind);
    }

    protected virtual void AdProvider_BannerAdClicked() =>
        LogEvent(AnalyticEvents.AdClickBanner, SetAdInfoAnalyticsPayload(new Dictionary<string, string?>(StringComparer.Ordinal), adProvider?.BannerAdInfo ?? new AdInfo()));

    protected virtual void AdProvider_BannerAdLoaded()
    {
        // A banner that finishes loading after ads were switched off is neither logged nor
        // reported as revenue. Otherwise each load counts as one impression, outside the lifetime
        // counts, which cover full-screen ads only.
        if (!AdsEnabled || adProvider is not { BannerAdsAvailable: true } provider) return;
        var info = provider.BannerAdInfo;
        LogEvent(AnalyticEvents.AdImpressionBanner, SetAdInfoAnalyticsPayload(new Dictionary<string, string?>(StringComparer.Ordinal), info));
        SendRevenue(info, "banner");
    }

    protected void LogAdImpressionEvent()
    {
        var sum = ImpressionLifetimeCount;
        // The cast selects the dictionary overload; a bare null would fit both LogEvent methods
        // and not compile.
        if (LifetimeImpressionCountToSendEvent.Contains(sum)) LogEvent(AnalyticEvents.AdImpression + Int(sum), (Dictionary<string, string?>?)null);
    }

    private void SendRevenue(AdInfo info, string adFormat)
    {
        if (OptionalServices.Get(() => SDK.AppsFlyer, "Ad revenue is not reported to it.") is { } attribution)
        {
            // A failure here is only logged, so the analytics report below and the impression
            // count that OnShown stores afterwards still go ahead.
            try { attribution.SendAdRevenue(ToDecimal(info.Revenue)); }
            catch (Exception e) { Platform.Log.Exception(e, "[HRLSDK][AdManager] Failed to report ad revenue to the attribution service"); }
        }
        Analytics.FirebaseAnalyticsTracker.SendAdRevenue(MediationName, info.NetworkName, info.AdUnit, adFormat, info.Revenue);
    }
}
