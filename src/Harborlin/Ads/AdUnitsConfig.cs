using System.Runtime.Serialization;

namespace Harborlin.Ads;

/// <summary>
/// The ad-unit asset "AdUnitsConfig" of the built-in resources, handed to the provider. Its values are only defaults
/// under the remote settings of the providers. The mediation SDK key is not kept in the asset: it is the build
/// setting <see cref="MaxSdkKeySetting"/> (environment or settings file), whose default the asset may still give.
/// </summary>
[DataContract]
public sealed class AdUnitsConfig
{
    /// <summary>The build setting holding the first mediation SDK's key.</summary>
    public const string MaxSdkKeySetting = "ads_max_sdk_key";

    /// <summary>The key the desktop stand-in of the mediation SDK is started with when nothing else names one.</summary>
    public const string DefaultMaxSdkKey = "desktop-simulated-sdk-key";

    #pragma warning disable IDE1006 // the members carry the configuration asset's key names
    [DataMember(Name = "max")] public MAXSettings? max { get; set; }

    /// <summary>The first mediation SDK's key: the build setting, else the asset's value, else the stand-in's.</summary>
    public string MaxSdkKey =>
        BuildSettings.Get(MaxSdkKeySetting, string.IsNullOrEmpty(max?.sdkKey) ? DefaultMaxSdkKey : max.sdkKey) ?? DefaultMaxSdkKey;

    [DataContract]
    public sealed class MAXSettings
    {
        [DataMember(Name = "sdkKey")] public string? sdkKey { get; set; }
        [DataMember(Name = "iosBannerId")] public string? iosBannerId { get; set; }
        [DataMember(Name = "iosInterstitialId")] public string? iosInterstitialId { get; set; }
        [DataMember(Name = "iosExpressInterstitialId")] public string? iosExpressInterstitialId { get; set; }
        [DataMember(Name = "iosRewardedVideoId")] public string? iosRewardedVideoId { get; set; }
        [DataMember(Name = "androidBannerId")] public string? androidBannerId { get; set; }
        [DataMember(Name = "androidInterstitialId")] public string? androidInterstitialId { get; set; }
        [DataMember(Name = "androidExpressInterstitialId")] public string? androidExpressInterstitialId { get; set; }
        [DataMember(Name = "androidRewardedVideoId")] public string? androidRewardedVideoId { get; set; }
        #pragma warning restore IDE1006
    }
}
