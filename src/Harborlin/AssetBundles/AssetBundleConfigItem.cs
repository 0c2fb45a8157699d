using System.Runtime.Serialization;

namespace Harborlin.AssetBundles;

/// <summary>One configured bundle: its address.</summary>
[DataContract]
public sealed class AssetBundleConfigItem
{
    [DataMember(Name = "url")]
    public string? Url { get; set; }
}
