/*
 * Holds the two bundle addresses read from JSON; either may be null.
 */
using Newtonsoft.Json;

namespace Harborlin.LiveOps;

public sealed class DownloadAssetBundleModel
{
    [JsonProperty("manifest_url")] public string? AssetBundleManifestUrl;
    [JsonProperty("url")] public string? AssetBundleUrl;
}
