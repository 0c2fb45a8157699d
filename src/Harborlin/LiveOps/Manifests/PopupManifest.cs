using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Harborlin.LiveOps;

/// <summary>
/// The description of a pop-up template as the server keeps it: its name and kind, a preview picture, its elements
/// (<see cref="LiveOpsPopupComponent.GetLayout"/>) and the files that carry it.
/// </summary>
public sealed class PopupManifest
{
    [JsonProperty("internal_name")] public string InternalName { get; set; } = string.Empty;

    [JsonProperty("type")]
    [JsonConverter(typeof(StringEnumConverter))]
    public ManifestCreativeType Type { get; set; }

    /// <summary>The file name of the preview picture.</summary>
    [JsonProperty("preview_image")] public string? PreviewImage { get; set; }

    [JsonProperty("layout")] public List<BaseElementManifest> Layout { get; set; } = new();

    [JsonProperty("bundles")] public BundlesModel Bundles { get; set; } = new();
}
