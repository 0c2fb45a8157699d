using System.Runtime.Serialization;

namespace Tiles;

/// <summary>One reward item: an item id (such as "powerup_undo") and a count.</summary>
[DataContract]
public sealed class ItemData
{
    [DataMember(Name = "id", Order = 1)]
    public string? Id { get; set; }

    [DataMember(Name = "count", Order = 2)]
    public int Count { get; set; }
}

/// <summary>What one reward gives: its items in order, or a chest of them.</summary>
[DataContract]
public sealed class RewardResultData
{
    [DataMember(Name = "chest", Order = 1)]
    public bool IsChest { get; set; }

    [DataMember(Name = "items", Order = 2)]
    public List<ItemData> Items { get; set; } = new();
}
