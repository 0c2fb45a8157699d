using System.Runtime.Serialization;

namespace Tiles;

/// <summary>What one reward gives: its items in order, or a chest of them.</summary>
[DataContract]
public sealed class RewardResultData
{
    [DataMember(Name = "chest", Order = 1)]
    public bool IsChest { get; set; }

    [DataMember(Name = "items", Order = 2)]
    public List<ItemData> Items { get; set; } = new();
}
