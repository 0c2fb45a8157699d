using System.Runtime.Serialization;
using Newtonsoft.Json.Linq;

namespace Harborlin.GameServer;

/// <summary>A snapshot: the progress and the keys' values.</summary>
[DataContract]
public sealed class CloudSaveProgressWithData
{
    [DataMember(Name = "progress", Order = 1)]
    public CloudSaveProgress? Progress { get; set; }

    [DataMember(Name = "data", Order = 2)]
    public Dictionary<string, JToken?>? Data { get; set; }
}
