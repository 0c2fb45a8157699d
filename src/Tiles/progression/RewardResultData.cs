namespace Tiles;

/// <summary>One reward item: an item id (such as "powerup_undo") and a count.</summary>
public sealed class ItemData
{
    public string? Id { get; set; }

    public int Count { get; set; }
}

/// <summary>What one reward gives: its items in order, or a chest of them.</summary>
public sealed class RewardResultData
{
    public List<ItemData> Items { get; set; } = new();

    public bool IsChest { get; set; }
}
