using System.Runtime.Serialization;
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

public enum BundleType
{
    [EnumMember(Value = "asset_bundle")] AssetBundle = 0,
    [EnumMember(Value = "addressable")] Addressable = 1,
}

public enum FilePlatformType
{
    [EnumMember(Value = "ios")] IOS = 9,
    [EnumMember(Value = "android")] Android = 13,
}

/// <summary>How a template's files are packed and which file serves which platform.</summary>
public sealed class BundlesModel
{
    [JsonProperty("type")]
    [JsonConverter(typeof(StringEnumConverter))]
    public BundleType Type { get; set; }

    [JsonProperty("files")] public List<FileModel> Files { get; set; } = new();
}

public sealed class FileModel
{
    [JsonProperty("platform")]
    [JsonConverter(typeof(StringEnumConverter))]
    public FilePlatformType Platform { get; set; }

    [JsonProperty("file_name")] public string? FileName { get; set; }

    [JsonProperty("manifest_file_name")] public string? ManifestFileName { get; set; }
}
