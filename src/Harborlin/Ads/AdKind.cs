namespace Harborlin.Ads;

/// <summary>
/// One full-screen ad kind as the ad manager runs it: how it reaches the provider, the names it is reported under,
/// and its state in this process (requests, funnel id, retries, shows, the payload of the current show).
/// </summary>
internal sealed class AdKind
{
    /// <summary>The suffix of its event names ("Interstitial" or "Rewarded"); the load events' names are made with it, as the kind is made.</summary>
    public required string EventName
    {
        get;
        init
        {
            field = value;
            RequestEvent = "Ad_Request_" + value;
            RequestSuccessEvent = "Ad_Request_Success_" + value;
            RequestFailedEvent = "Ad_Request_FailedToLoad_" + value;
        }
    }

    /// <summary>"Ad_Request_" and the suffix.</summary>
    public string RequestEvent { get; private init; } = string.Empty;

    /// <summary>"Ad_Request_Success_" and the suffix.</summary>
    public string RequestSuccessEvent { get; private init; } = string.Empty;

    /// <summary>"Ad_Request_FailedToLoad_" and the suffix.</summary>
    public string RequestFailedEvent { get; private init; } = string.Empty;

    /// <summary>How its log lines name it ("interstitial" or "rewarded video").</summary>
    public required string LogName { get; init; }

    /// <summary>The name of its request operation, for the skipped-request line.</summary>
    public required string RequestName { get; init; }

    /// <summary>The crash-report "ad_type" and the revenue reports' ad format.</summary>
    public required string CrashType { get; init; }

    public required string RevenueFormat { get; init; }

    public required string ShownTimePrefsKey { get; init; }

    public required string LifetimeCountPrefsKey { get; init; }

    public required Func<AdProvider, bool> ProviderAvailable { get; init; }

    public required string EnabledRemoteKey { get; init; }

    public required Func<AdProvider, bool> Loading { get; init; }

    public required Func<AdProvider, bool> Loaded { get; init; }

    public required Func<AdProvider, string> Unit { get; init; }

    public required Func<AdProvider, AdInfo> Info { get; init; }

    /// <summary>The values <see cref="Info"/> holds, without an object of their own.</summary>
    public required Func<AdProvider, AdProvider.AdInfoValues> InfoValues { get; init; }

    public required Action<AdProvider> Request { get; init; }

    public required Action<AdProvider> CheckExpiry { get; init; }

    public required Action<AdProvider, Action<bool>> Show { get; init; }

    /// <summary>The wait a retry of this kind is on and what runs as it ends (made with the manager).</summary>
    public Platform.RealTimeCallback? RetryWait { get; set; }

    public DateTime RequestStartedTime { get; set; }
    public int RequestCount { get; set; }
    public int FunnelId { get; set; }
    public bool RetryPending { get; set; }
    public int RetryCount { get; set; }
    public int ShowCount { get; set; }
    public int ShowSuccessCount { get; set; }
    public DateTime ShownTime { get; set; }
    public Dictionary<string, string?> ShowPayload { get; set; } = new(StringComparer.Ordinal);

    public static AdKind Interstitial() => new()
    {
        EventName = "Interstitial",
        LogName = "interstitial",
        RequestName = "RequestInterstitial",
        CrashType = "interstitial",
        RevenueFormat = "interstitial",
        ShownTimePrefsKey = AdManager.InterstitialShownTimePrefsKey,
        LifetimeCountPrefsKey = AdManager.InterstitialImpressionLifetimeCountPrefsKey,
        ProviderAvailable = p => p.InterstitialAdsAvailable,
        EnabledRemoteKey = AdManager.InterstitialEnabledRemoteKey,
        Loading = p => p.InterstitialAdIsLoading,
        Loaded = p => p.InterstitialAdIsLoaded,
        Unit = p => p.InterstitialAdUnit,
        Info = p => p.InterstitialAdInfo,
        InfoValues = p => p.InterstitialInfoValues,
        Request = p => p.RequestInterstitialAd(),
        CheckExpiry = p => p.CheckIfInterstitialAdExpired(),
        Show = (p, done) => p.ShowInterstitialAd(() => done(true)),
    };

    public static AdKind Rewarded() => new()
    {
        EventName = "Rewarded",
        LogName = "rewarded video",
        RequestName = "RequestRewardedVideo",
        CrashType = "rewarded",
        RevenueFormat = "rewardedVideo",
        ShownTimePrefsKey = AdManager.RewardedShownTimePrefsKey,
        LifetimeCountPrefsKey = AdManager.RewardedImpressionLifetimeCountPrefsKey,
        ProviderAvailable = p => p.RewardedVideoAdsAvailable,
        EnabledRemoteKey = AdManager.RewardedVideoEnabledRemoteKey,
        Loading = p => p.RewardedVideoIsLoading,
        Loaded = p => p.RewardedVideoIsLoaded,
        Unit = p => p.RewardedVideoAdUnit,
        Info = p => p.RewardedVideoAdInfo,
        InfoValues = p => p.RewardedInfoValues,
        Request = p => p.RequestRewardedVideo(),
        CheckExpiry = p => p.CheckIfRewardedVideoExpired(),
        Show = (p, done) => p.ShowRewardedVideo(done),
    };
}
