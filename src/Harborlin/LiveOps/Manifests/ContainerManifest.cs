using Newtonsoft.Json;

namespace Harborlin.LiveOps;

/// <summary>A group of elements: the elements below it are listed here rather than beside it.</summary>
public sealed class ContainerManifest : BaseElementManifest
{
    [JsonProperty("components", Order = 10)] public List<BaseElementManifest> Components { get; set; } = new();
}
