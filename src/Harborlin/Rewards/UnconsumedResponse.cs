using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace Harborlin.Rewards;

/// <summary>The answer of "/rewards/unconsumed"; without "items" (or with null) it does not parse.</summary>
[DataContract]
public sealed class UnconsumedResponse
{
    [DataMember(Name = "items")]
    [JsonProperty("items", Required = Required.Always)]
    public List<UserReward> Items { get; set; } = new();
}
