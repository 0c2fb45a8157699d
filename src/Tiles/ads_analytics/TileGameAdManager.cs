using Harborlin;
using Harborlin.Ads;
using Harborlin.UI;
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The game's ad manager, installed as <c>SDK.Ads</c> before the SDK starts. It adds the flag that an ad is being
/// shown (the game pauses and mutes itself on its change event), the debug mode in which every interstitial and
/// rewarded video is replaced by the debug ad screen (a rewarded one always rewards), and the rule of which screens
/// may show the banner. A show's completion runs exactly once and the flag is false again before it runs.
/// </summary>
public class TileGameAdManager : AdManager, IInterstitialAds, IRewardedVideoAds, IFullScreenAdState
{
    public const string GameScreenName = "Game_Screen";

    private INavigationScreen? navigation;
    private ITileGameConfig? config;
    private bool isShowingAd;

    public TileGameAdManager()
    {
        DebugAdDurationMs = 2000;
    }

    /// <summary>The game's ad manager when <c>SDK.Ads</c> holds one, else none.</summary>
    public static TileGameAdManager? Instance => SDK.Ads as TileGameAdManager;

    /// <summary>How long the debug ad screen stays, in milliseconds.</summary>
    public int DebugAdDurationMs { get; set; }

    /// <summary>Raised with the new value whenever <see cref="IsShowingAd"/> changes.</summary>
    public event Action<bool>? IsShowingAdChanged;

    /// <summary>True from the start of a show call to its completion.</summary>
    public bool IsShowingAd
    {
        get => isShowingAd;
        private set
        {
            if (isShowingAd == value) return;
            isShowingAd = value;
            IsShowingAdChanged?.Invoke(value);
        }
    }

    /// <summary>Receives the project-wide screen stack the debug ad screen is pushed on.</summary>
    [Inject]
    public void Inject(INavigationScreen navigation) => this.navigation = navigation;

    /// <summary>Receives the game's configuration (debug ads, the banner rule).</summary>
    [Inject]
    public void InjectConfig(ITileGameConfig config) => this.config = config;

    private bool DebugAdsEnabled => config?.EnableDebugAds ?? false;

    /// <summary>True in debug mode; otherwise a loaded rewarded video once the manager is initialised.</summary>
    public override bool HasCachedRewardedVideo => DebugAdsEnabled || (Initialized && base.HasCachedRewardedVideo);

    public override AdShowResult ShowInterstitial(string placement, Action? completed = null, Dictionary<string, string?>? customAnalyticsParams = null)
    {
        var done = Once(_ => completed?.Invoke());
        IsShowingAd = true;
        try
        {
            if (DebugAdsEnabled) return new AdShowResult(true, ShowDebugAd(placement, done));
            return base.ShowInterstitial(placement, () => done(true), customAnalyticsParams);
        }
        catch (Exception e)
        {
            return Failed(e, done);
        }
    }

    public override AdShowResult ShowRewardedVideo(string placement, Action<bool>? completed = null, Dictionary<string, string?>? customAnalyticsParams = null)
    {
        var done = Once(result => completed?.Invoke(result));
        IsShowingAd = true;
        try
        {
            if (DebugAdsEnabled) return new AdShowResult(true, ShowDebugAd(placement, done));
            return base.ShowRewardedVideo(placement, done, customAnalyticsParams);
        }
        catch (Exception e)
        {
            return Failed(e, done);
        }
    }

    void IInterstitialAds.ShowInterstitial(string? placement, Action completed) => ShowInterstitial(placement ?? string.Empty, completed);

    // The wrapper of a caller's completion: the flag goes down first, then the completion runs, once.
    private Action<bool> Once(Action<bool> completed)
    {
        var called = false;
        return result =>
        {
            if (called) return;
            called = true;
            try { IsShowingAd = false; } // a listener that throws must not keep the caller's flow from going on
            finally { completed(result); }
        };
    }

    // A show that failed on the way still releases the flag and ends the caller's flow.
    private static AdShowResult Failed(Exception e, Action<bool> done)
    {
        Log.Exception(e, "[HRLSDK][Ads] A show call failed");
        done(false);
        return new AdShowResult(false, Task.FromResult(false));
    }

    /// <summary>
    /// The debug ad: the debug ad screen for <see cref="DebugAdDurationMs"/>, then the completion with true. One that
    /// fails on the way still closes its screen and completes once, with false.
    /// </summary>
    protected virtual async Task<bool> ShowDebugAd(string placement, Action<bool> completed)
    {
        if (DebugAdDurationMs <= 0)
        {
            completed(true);
            return true;
        }
        DebugAdScreen? screen = null;
        try
        {
            var stack = navigation ?? throw new InvalidOperationException("The debug ad needs the screen stack, and none was given.");
            screen = stack.Push<DebugAdScreen, DebugAdIntent>(new DebugAdIntent { Placement = placement }, true);
            await Wait.RealDelay(TimeSpan.FromMilliseconds(DebugAdDurationMs));
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Ads] The debug ad failed");
            CloseQuietly(screen);
            completed(false);
            return false;
        }
        CloseQuietly(screen);
        completed(true);
        return true;
    }

    private static void CloseQuietly(DebugAdScreen? screen)
    {
        if (screen is null) return;
        try { screen.Close(); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK][Ads] The debug ad screen failed to close"); }
    }

    /// <summary>Shows the banner when the screen may have it; otherwise an earlier banner stays as it was.</summary>
    public void ShowBanner(string screenName)
    {
        if (IsBannerAllowed(screenName)) ShowBanner();
    }

    /// <summary>The game screen always may; other screens only with the remote "enable_banners_meta_screens".</summary>
    public bool IsBannerAllowed(string screenName) =>
        (config?.TileAdConfig.EnableBannersMetaScreens ?? false) || screenName == GameScreenName;
}
