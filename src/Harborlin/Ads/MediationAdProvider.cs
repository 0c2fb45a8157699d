using Harborlin.Ads.Simulated;
using Platform;

namespace Harborlin.Ads;

/// <summary>What the two mediation providers share: the remote settings, the manager's steps they call, the pre-bid start.</summary>
public abstract class MediationAdProvider : AdProvider
{
    public const string InterstitialImmediateCallbackKey = "ads_interstitial_immediate_callback";
    public const string AmazonSdkKey = "ads_amazon_android_sdk_key";
    public const string AmazonInterstitialIdKey = "ads_amazon_android_interstitial_id";
    public const string AmazonBannerIdKey = "ads_amazon_android_banner_id";
    public const string AmazonLeaderboardIdKey = "ads_amazon_android_leaderboard_id";

    protected bool sdkInitialized;
    protected bool amazonSdkInitialized;

    public override bool Initialized => sdkInitialized;
    public override bool InterstitialAdsAvailable => true;
    public override bool RewardedVideoAdsAvailable => true;
    public override bool BannerAdsAvailable => true;

    /// <summary>The pre-bid SDK's stand-in.</summary>
    protected virtual SimulatedPrebidSdk Prebid => SimulatedPrebidSdk.Instance;

    protected static AdManager? Manager => SDK.Ads as AdManager;

    protected static bool DebugLogs => Manager?.DebugLogsEnabled ?? false;

    /// <summary>A remote text setting whose iOS twin is read as well (and not used on this platform).</summary>
    protected string Setting(string androidKey, string? androidDefault = null, string? iosDefault = null)
    {
        var ios = SDK.RemoteConfig.GetStringWithExplicitDefaultValue(IosKey(androidKey), iosDefault);
        var android = SDK.RemoteConfig.GetStringWithExplicitDefaultValue(androidKey, androidDefault);
        return GetPlatformId(ios ?? string.Empty, android ?? string.Empty);
    }

    // The iOS twins of the keys read (a unit is read at every request, show and event), made once per key.
    private readonly Dictionary<string, string> iosKeys = new(StringComparer.Ordinal);
    private const int MaxKeptIosKeys = 32;

    private string IosKey(string androidKey)
    {
        if (iosKeys.TryGetValue(androidKey, out var known)) return known;
        var key = androidKey.Replace("android", "ios", StringComparison.Ordinal);
        if (iosKeys.Count < MaxKeptIosKeys) iosKeys[androidKey] = key;
        return key;
    }

    protected static bool BoolSetting(string key, bool defaultValue) => SDK.RemoteConfig.GetBoolWithExplicitDefaultValue(key, defaultValue);

    protected static string ExternalId()
    {
        try { return SDK.GameServer.ExternalId; }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][AdManager] The user id is not available");
            return string.Empty;
        }
    }

    public override void Initialize(AdUnitsConfig? adUnitsConfig)
    {
        base.Initialize(adUnitsConfig);
        StartAsync().Forget("[HRLSDK][AdManager] " + Name + " start");
    }

    private async Task StartAsync()
    {
        if (Manager is { } manager)
        {
            await manager.SetFacebookATEFlag();
            IDFAHelper.ForceRefreshed += _ => Manager?.SetFacebookATEFlag().Forget("[HRLSDK][AdManager] advertiser tracking");
        }
        StartMediationSdk();
    }

    /// <summary>Subscribes to the mediation SDK and starts it (after the advertiser-tracking step).</summary>
    protected abstract void StartMediationSdk();

    /// <summary>Which mediation SDK receives the pre-bid SDK's bids.</summary>
    protected abstract string PrebidMediationName { get; }

    protected void InitializeAmazon()
    {
        var key = Setting(AmazonSdkKey);
        if (string.IsNullOrEmpty(key))
        {
            SDK.LogError("[HRLSDK][AdManager] Amazon sdk key is null or empty, please double check that it's properly configured");
            return;
        }
        try
        {
            var prebid = Prebid;
            prebid.Initialize(key);
            if (DebugLogs)
            {
                prebid.LoggingEnabled = true;
                prebid.TestMode = true;
            }
            prebid.Mediation = PrebidMediationName;
            amazonSdkInitialized = true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>"code: " and the code, made once for each code met (a network that keeps failing reports the same codes).</summary>
    protected static string Code(int code)
    {
        lock (CodeTexts)
        {
            if (CodeTexts.TryGetValue(code, out var known)) return known;
            var text = "code: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The codes come from the network: only the first few are kept.
            if (CodeTexts.Count < MaxCodeTexts) CodeTexts.Add(code, text);
            return text;
        }
    }

    // Room for every text kept, and the simulated network's own codes made with the table: a first failure of a
    // session grows nothing and makes no text. The table is made as the first provider is (the type's constructor
    // runs then, not at the first failure).
    private static readonly Dictionary<int, string> CodeTexts = KnownCodeTexts();

    static MediationAdProvider()
    {
    }

    private static Dictionary<int, string> KnownCodeTexts()
    {
        var texts = new Dictionary<int, string>(MaxCodeTexts);
        foreach (var code in (ReadOnlySpan<int>)[SimulatedErrorCodes.NoFill, SimulatedErrorCodes.NetworkError, SimulatedErrorCodes.AdExpired,
                     SimulatedErrorCodes.AlreadyShowing, SimulatedErrorCodes.DisplayFailed, SimulatedErrorCodes.NotReady])
            texts[code] = "code: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
    private const int MaxCodeTexts = 32;

    // The end-of-show action of the interstitial and of the rewarded video on screen, and that video's reward.
    protected Action? interstitialCallback;
    protected Action<bool>? rewardedVideoCallback;
    protected bool rewardedVideoResult;

    protected void OnInterstitialLoaded()
    {
        InterstitialAdIsLoading = false;
        InterstitialAdIsLoaded = true;
        InterstitialAdLoaded?.Invoke();
    }

    protected void OnInterstitialLoadFailed(int code)
    {
        InterstitialAdIsLoading = false;
        InterstitialAdIsLoaded = false;
        InterstitialAdFailedToLoad?.Invoke(Code(code));
    }

    protected void OnInterstitialDisplayFailed(int code)
    {
        InterstitialAdFailedToDisplay?.Invoke(Code(code));
        EndInterstitialShow();
    }

    protected void OnRewardedLoaded()
    {
        RewardedVideoIsLoading = false;
        RewardedVideoIsLoaded = true;
        RewardedAdLoaded?.Invoke();
    }

    protected void OnRewardedLoadFailed(int code)
    {
        RewardedVideoIsLoading = false;
        RewardedVideoIsLoaded = false;
        RewardedAdFailedToLoad?.Invoke(Code(code));
    }

    protected void OnRewardedDisplayFailed(int code)
    {
        RewardedAdFailedToDisplay?.Invoke(Code(code));
        EndRewardedShow();
    }

    protected void OnRewardedHidden()
    {
        RewardedAdHidden?.Invoke();
        EndRewardedShow();
    }

    /// <summary>Runs the pending end of the interstitial show, once.</summary>
    protected void EndInterstitialShow()
    {
        var callback = interstitialCallback;
        interstitialCallback = null;
        callback?.Invoke();
    }

    protected void EndRewardedShow()
    {
        var callback = rewardedVideoCallback;
        rewardedVideoCallback = null;
        callback?.Invoke(rewardedVideoResult);
    }

    /// <summary>
    /// The interstitial show: its end asks the manager for the next one and ends the caller's flow, unless the remote
    /// switch ended it already when the ad was asked to show. So <paramref name="callback"/> runs exactly once.
    /// </summary>
    protected void ShowInterstitialWith(Action callback, Action show)
    {
        var immediate = BoolSetting(InterstitialImmediateCallbackKey, false);
        var calledAtShow = false;
        interstitialCallback = () =>
        {
            Manager?.RequestInterstitial();
            if (!calledAtShow) callback();
        };
        InterstitialAdIsLoaded = false;
        show();
        if (immediate)
        {
            calledAtShow = true;
            callback();
        }
    }

    /// <summary>The rewarded show: its end asks the manager for the next video and hands the caller the reward result.</summary>
    protected void ShowRewardedWith(Action<bool> callback, Action show)
    {
        rewardedVideoResult = false;
        rewardedVideoCallback = result =>
        {
            Manager?.RequestRewardedVideo();
            callback(result);
        };
        RewardedVideoIsLoaded = false;
        show();
    }

    /// <summary>A loaded interstitial the mediation SDK no longer has ready is dropped and reported expired.</summary>
    protected void ExpireInterstitialUnless(Func<bool> ready)
    {
        if (!InterstitialAdIsLoaded || ready()) return;
        InterstitialAdIsLoaded = false;
        InterstitialAdExpired?.Invoke();
    }

    protected void ExpireRewardedUnless(Func<bool> ready)
    {
        if (!RewardedVideoIsLoaded || ready()) return;
        RewardedVideoIsLoaded = false;
        RewardedAdExpired?.Invoke();
    }
}
