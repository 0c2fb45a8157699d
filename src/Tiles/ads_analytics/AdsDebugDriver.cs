#if DEBUG_SCENES
using Platform.Scene;

namespace Tiles;

/// <summary>Keeps the debug scene's status current and runs its "--ads-demo" once the ad is loaded.</summary>
internal sealed class AdsDebugDriver : Component
{
    public string? Demo { get; set; }
    public TileGameAdManager? Manager { get; set; }
    public Action? Refresh { get; set; }
    public IDisposable[] Disposables { get; set; } = [];

    protected override void Update()
    {
        Refresh?.Invoke();
        if (Demo is null || Manager is not { Initialized: true } manager) return;
        switch (Demo)
        {
            case "interstitial" when manager.HasCachedInterstitial:
                manager.ShowInterstitial(AdPlacements.DebugAlwaysShow);
                Demo = null;
                break;
            case "rewarded" when manager.HasCachedRewardedVideo:
                manager.ShowRewardedVideo("power_up_for_ad_no_confirmation");
                Demo = null;
                break;
            case "rewarded":
                manager.RequestRewardedVideo();
                break;
            case "banner":
                manager.ShowBanner(TileGameAdManager.GameScreenName);
                Demo = null;
                break;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var d in Disposables) d.Dispose();
    }
}
#endif
