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
