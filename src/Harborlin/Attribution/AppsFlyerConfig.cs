namespace Harborlin;

/// <summary>
/// The attribution configuration, the built-in resource "AppsFlyerConfig". The developer key is a build setting
/// ("appsflyer_dev_key", see <see cref="BuildSettings"/>) whose default is the value the resource ships with.
/// </summary>
public sealed class AppsFlyerConfig
{
    public const string ResourceName = "AppsFlyerConfig";
    public const string DevKeySetting = "appsflyer_dev_key";

    /// <summary>The developer key the resource ships with (the setting's default).</summary>
    [Newtonsoft.Json.JsonProperty("DevKey")]
    public string? DefaultDevKey { get; set; }

    public string? AppleAppId { get; set; }

    public bool DebugEnabled { get; set; }

    /// <summary>The attribution service's developer key: the setting when given, else the built-in value. Never logged.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public string DevKey => BuildSettings.Get(DevKeySetting, DefaultDevKey) ?? string.Empty;
}
