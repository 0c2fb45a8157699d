using Platform;
using Platform.Native;
using Platform.UI;

namespace Harborlin.Ads.Simulated;

/// <summary>
/// The desktop stand-in of the first mediation SDK: ads are loaded and shown per ad unit, the impression arrives as
/// a revenue-paid callback, ad information is asked for by unit, banners are created, shown, hidden and destroyed by
/// unit, and each unit takes local extra parameters (the pre-bid answers). Everything is served by a
/// <see cref="SimulatedAdNetwork"/>.
/// </summary>
public sealed class SimulatedMaxSdk
{
    private static SimulatedMaxSdk? instance;

    // Room made at the start for the few units a game uses, so the first ad of a unit grows no table mid-play.
    private readonly Dictionary<string, SimulatedAd> readyInterstitials = new(UnitRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAd> readyRewarded = new(UnitRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAd> adInfo = new(UnitRoom * 2, StringComparer.Ordinal);
    private const int UnitRoom = 3;
    private readonly Dictionary<string, SimulatedBanner> banners = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Unit, string Key), object?> extraParameters = new();
    private bool initializing;

    static SimulatedMaxSdk() => StaticState.Register(() => instance = null);

    public SimulatedMaxSdk(SimulatedAdNetwork? network = null)
    {
        Network = network ?? new SimulatedAdNetwork("max");
        interstitialLoaded = OnInterstitialLoaded;
        interstitialFailed = (unit, code) => InterstitialLoadFailed?.Invoke(unit, code);
        rewardedLoaded = OnRewardedLoaded;
        rewardedFailed = (unit, code) => RewardedLoadFailed?.Invoke(unit, code);
    }

    /// <summary>The process's stand-in (tests install their own with <see cref="Use"/>).</summary>
    public static SimulatedMaxSdk Instance => instance ??= new SimulatedMaxSdk();

    public static void Use(SimulatedMaxSdk? sdk) => instance = sdk;

    public SimulatedAdNetwork Network { get; }

    public string? SdkKey { get; set; }
    public bool VerboseLogging { get; set; }
    public bool Muted { get; set; }
    public string? UserId { get; set; }
    public bool? HasUserConsent { get; set; }
    public bool IsInitialized { get; private set; }
    public int MediationDebuggerShown { get; private set; }

    /// <summary>The tablet test: the device profile in use, unless a test decides.</summary>
    public Func<bool> IsTablet { get; set; } = () => (UiRuntime.Current?.Profile ?? DeviceProfile.Default).Kind == DeviceKind.Tablet;

    public event Action? SdkInitialized;

    public event Action<string, SimulatedAd>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string, SimulatedAd>? InterstitialRevenuePaid;
    public event Action<string, SimulatedAd>? InterstitialClicked;
    public event Action<string, SimulatedAd>? InterstitialHidden;

    public event Action<string, SimulatedAd>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string, int>? RewardedDisplayFailed;
    public event Action<string, SimulatedAd>? RewardedRevenuePaid;
    public event Action<string, SimulatedAd>? RewardedClicked;
    public event Action<string, SimulatedAd>? RewardedRewardReceived;
    public event Action<string, SimulatedAd>? RewardedHidden;

    public event Action<string, SimulatedAd>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string, SimulatedAd>? BannerClicked;

    /// <summary>Initialises after the network's init delay; a missing key is reported but not fatal on the desktop.</summary>
    public void InitializeSdk()
    {
        if (initializing || IsInitialized) return;
        initializing = true;
        if (string.IsNullOrEmpty(SdkKey)) Platform.Log.Warning("[HRLSDK][Ads] The simulated mediation SDK was started without an SDK key.");
        Initialize().Forget("[HRLSDK][Ads] simulated SDK start");
    }

    private async Task Initialize()
    {
        await Wait.RealSeconds(Network.Settings.InitDelaySeconds);
        IsInitialized = true;
        SdkInitialized?.Invoke();
    }

    public SimulatedAd? GetAdInfo(string adUnit) => adInfo.GetValueOrDefault(adUnit);

    public void SetLocalExtraParameter(string adUnit, string key, object? value) => extraParameters[(adUnit, key)] = value;

    public object? GetLocalExtraParameter(string adUnit, string key) => extraParameters.GetValueOrDefault((adUnit, key));

    public void ShowMediationDebugger()
    {
        MediationDebuggerShown++;
        Platform.Log.Info("[HRLSDK][Ads] Simulated mediation debugger: network \"" + Network.Name + "\", initialised " + IsInitialized);
    }

    // ---- interstitials ---------------------------------------------------------------------------------------------

    // The answer callbacks of every unit, made with the SDK: the network hands each its load's unit (a filled ad carries it).
    private readonly Action<SimulatedAd> interstitialLoaded;
    private readonly Action<string, int> interstitialFailed;
    private readonly Action<SimulatedAd> rewardedLoaded;
    private readonly Action<string, int> rewardedFailed;

    private void OnInterstitialLoaded(SimulatedAd ad)
    {
        readyInterstitials[ad.AdUnit] = ad;
        adInfo[ad.AdUnit] = ad;
        InterstitialLoaded?.Invoke(ad.AdUnit, ad);
    }

    private void OnRewardedLoaded(SimulatedAd ad)
    {
        readyRewarded[ad.AdUnit] = ad;
        adInfo[ad.AdUnit] = ad;
        RewardedLoaded?.Invoke(ad.AdUnit, ad);
    }

    public void LoadInterstitial(string adUnit) => Network.Load(SimulatedAdKind.Interstitial, adUnit, interstitialLoaded, interstitialFailed);

    public bool IsInterstitialReady(string adUnit) => readyInterstitials.TryGetValue(adUnit, out var ad) && !ad.IsExpired;

    public void ShowInterstitial(string adUnit)
    {
        if (!readyInterstitials.Remove(adUnit, out var ad))
        {
            NextFrame.Run(() => InterstitialDisplayFailed?.Invoke(adUnit, SimulatedErrorCodes.NotReady), "[HRLSDK][Ads] simulated show");
            return;
        }
        var show = Network.Show(ad);
        show.Displayed += () => InterstitialRevenuePaid?.Invoke(adUnit, ad);
        show.DisplayFailed += code => InterstitialDisplayFailed?.Invoke(adUnit, code);
        show.Clicked += () => InterstitialClicked?.Invoke(adUnit, ad);
        show.Closed += () => InterstitialHidden?.Invoke(adUnit, ad);
    }

    // ---- rewarded videos ------------------------------------------------------------------------------------------

    public void LoadRewarded(string adUnit) => Network.Load(SimulatedAdKind.Rewarded, adUnit, rewardedLoaded, rewardedFailed);

    public bool IsRewardedReady(string adUnit) => readyRewarded.TryGetValue(adUnit, out var ad) && !ad.IsExpired;

    public void ShowRewarded(string adUnit)
    {
        if (!readyRewarded.Remove(adUnit, out var ad))
        {
            NextFrame.Run(() => RewardedDisplayFailed?.Invoke(adUnit, SimulatedErrorCodes.NotReady), "[HRLSDK][Ads] simulated show");
            return;
        }
        var show = Network.Show(ad);
        show.Displayed += () => RewardedRevenuePaid?.Invoke(adUnit, ad);
        show.DisplayFailed += code => RewardedDisplayFailed?.Invoke(adUnit, code);
        show.Clicked += () => RewardedClicked?.Invoke(adUnit, ad);
        show.Rewarded += () => RewardedRewardReceived?.Invoke(adUnit, ad);
        show.Closed += () => RewardedHidden?.Invoke(adUnit, ad);
    }

    // ---- banners --------------------------------------------------------------------------------------------------

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        DestroyBanner(adUnit);
        var banner = Network.CreateBanner(adUnit, position);
        banner.Loaded += ad =>
        {
            adInfo[adUnit] = ad;
            BannerLoaded?.Invoke(adUnit, ad);
        };
        banner.LoadFailed += code =>
        {
            BannerLoadFailed?.Invoke(adUnit, code);
            // The mediation SDK keeps trying for a banner it was asked for; its app only hears of each failure.
            banner.RetryAfter(Network.Settings.BannerRetrySeconds);
        };
        banner.Clicked += ad => BannerClicked?.Invoke(adUnit, ad);
        banners[adUnit] = banner;
    }

    public void ShowBanner(string adUnit)
    {
        if (banners.TryGetValue(adUnit, out var banner)) banner.Visible = true;
    }

    public void HideBanner(string adUnit)
    {
        if (banners.TryGetValue(adUnit, out var banner)) banner.Visible = false;
    }

    public void DestroyBanner(string adUnit)
    {
        if (banners.Remove(adUnit, out var banner)) banner.Destroy();
    }

    /// <summary>The banner of a unit, for tests.</summary>
    public SimulatedBanner? Banner(string adUnit) => banners.GetValueOrDefault(adUnit);
}
