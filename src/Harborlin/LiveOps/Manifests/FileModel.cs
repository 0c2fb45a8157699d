/*
 * Ties one platform to its file names within BundlesModel.Files; either name may be null, and
 * Platform is written as its EnumMember string.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Harborlin.LiveOps;

public sealed class FileModel
{
    [JsonProperty("platform")]
    [JsonConverter(typeof(StringEnumConverter))]
    public FilePlatformType Platform { get; set; }

    [JsonProperty("file_name")] public string? FileName { get; set; }

    [JsonProperty("manifest_file_name")] public string? ManifestFileName { get; set; }
}
