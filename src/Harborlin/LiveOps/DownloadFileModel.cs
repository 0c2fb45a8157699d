/*
 * Wraps the optional bundle addresses found under the JSON key "asset_bundle".
 */
using Newtonsoft.Json;

namespace Harborlin.LiveOps;

public sealed class DownloadFileModel
{
    [JsonProperty("asset_bundle")] public DownloadAssetBundleModel? AssetBundle;
}
