using System.Globalization;

namespace Harborlin.Ads.Simulated;

/// <summary>How the simulated network behaves. Read from build settings; tests set the members directly.</summary>
public sealed class SimulatedAdNetworkSettings
{
    public const string LoadDelaySetting = "ads_simulated_load_delay_seconds";
    public const string FillRateSetting = "ads_simulated_fill_rate";
    public const string FailureRateSetting = "ads_simulated_failure_rate";
    public const string DisplayFailureRateSetting = "ads_simulated_display_failure_rate";
    public const string InitDelaySetting = "ads_simulated_init_delay_seconds";
    public const string InterstitialCloseDelaySetting = "ads_simulated_interstitial_close_delay_seconds";
    public const string RewardedDurationSetting = "ads_simulated_rewarded_seconds";
    public const string ExpirySetting = "ads_simulated_expiry_seconds";

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Share of the loads that reach the network and find an ad (the others answer "no fill").</summary>
    public float FillRate { get; set; } = 0.9f;

    /// <summary>Share of the loads that fail before reaching the network (a network error).</summary>
    public float FailureRate { get; set; } = 0.05f;

    /// <summary>Share of the shows that fail to display.</summary>
    public float DisplayFailureRate { get; set; }

    /// <summary>Real seconds the SDK takes to initialise.</summary>
    public float InitDelaySeconds { get; set; } = 0.5f;

    /// <summary>Real seconds before an interstitial offers its close button.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 3f;

    /// <summary>Real seconds a rewarded video plays before it grants its reward.</summary>
    public float RewardedDurationSeconds { get; set; } = 10f;

    /// <summary>Real seconds a loaded ad stays usable.</summary>
    public float ExpirySeconds { get; set; } = 3600f;

    /// <summary>Real seconds before a network that retries its banners itself asks again after a failed banner load.</summary>
    public float BannerRetrySeconds { get; set; } = 10f;

    /// <summary>The settings of this build (environment or settings file), each falling back to its default when absent or unreadable.</summary>
    public static SimulatedAdNetworkSettings FromBuildSettings()
    {
        var s = new SimulatedAdNetworkSettings();
        s.LoadDelaySeconds = Read(LoadDelaySetting, s.LoadDelaySeconds, 0f, 600f);
        s.FillRate = Read(FillRateSetting, s.FillRate, 0f, 1f);
        s.FailureRate = Read(FailureRateSetting, s.FailureRate, 0f, 1f);
        s.DisplayFailureRate = Read(DisplayFailureRateSetting, s.DisplayFailureRate, 0f, 1f);
        s.InitDelaySeconds = Read(InitDelaySetting, s.InitDelaySeconds, 0f, 600f);
        s.InterstitialCloseDelaySeconds = Read(InterstitialCloseDelaySetting, s.InterstitialCloseDelaySeconds, 0f, 600f);
        s.RewardedDurationSeconds = Read(RewardedDurationSetting, s.RewardedDurationSeconds, 0f, 600f);
        s.ExpirySeconds = Read(ExpirySetting, s.ExpirySeconds, 1f, 86400f * 30);
        return s;
    }

    private static float Read(string name, float defaultValue, float min, float max)
    {
        var text = BuildSettings.Get(name, null);
        if (text is null) return defaultValue;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
        Platform.Log.InvalidData(string.Create(CultureInfo.InvariantCulture,
            $"[HRLSDK][Ads] The setting '{name}' is not a number from {min} to {max}; {defaultValue} is used."));
        return defaultValue;
    }
}
