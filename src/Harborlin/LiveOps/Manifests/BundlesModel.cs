using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Harborlin.LiveOps;

/// <summary>How a template's files are packed and which file serves which platform.</summary>
public sealed class BundlesModel
{
    [JsonProperty("type")]
    [JsonConverter(typeof(StringEnumConverter))]
    public BundleType Type { get; set; }

    [JsonProperty("files")] public List<FileModel> Files { get; set; } = new();
}
