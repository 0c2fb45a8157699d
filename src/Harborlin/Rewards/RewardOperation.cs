using System.Runtime.Serialization;

namespace Harborlin.Rewards;

/// <summary>How the nested rewards of a bundle are given.</summary>
[DataContract]
public sealed class RewardOperation
{
    public const string TypeRandom = "random_subset";
    public const string TypeFixed = "each";

    [DataMember(Name = "type", Order = 1)]
    public string? Type { get; set; }

    [DataMember(Name = "attributes", Order = 2)]
    public RewardOperationAttributes? Attributes { get; set; }
}
