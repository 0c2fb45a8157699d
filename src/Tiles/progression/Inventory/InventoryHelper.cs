/*
 * Maps ids by fixed switches in which an unknown or null input gives null, so callers must handle
 * null. The revive item has no reward type and is not a power-up here.
 */
namespace Tiles;

/// <summary>Translations between power-up types, inventory ids, reward types and localisation keys.</summary>
public static class InventoryHelper
{
    /// <summary>
    /// Reward types are spelled differently from inventory ids ("power_up_match" against
    /// "powerup_magicmatch"), so one can't stand in for the other without these methods.
    /// </summary>
    public const string RewardTypeMagicMatch = "power_up_match";
    public const string RewardTypeShuffle = "power_up_shuffle";
    public const string RewardTypeUndo = "power_up_undo";

    public static string InventoryItemIDToLocalisationKey(string itemID) => "Items/" + itemID;

    /// <summary>
    /// Power-up types and inventory ids are the same strings, so this only filters: "powerup_undo"
    /// comes back unchanged, "item_revive" gives null.
    /// </summary>
    public static string? PowerUpToInventoryId(string? powerUpType) => powerUpType switch
    {
        InventoryItemIds.PowerUpMagicMatch or InventoryItemIds.PowerUpShuffle or InventoryItemIds.PowerUpUndo => powerUpType,
        _ => null,
    };

    public static string? InventoryIdToRewardType(string? inventoryId) => inventoryId switch
    {
        InventoryItemIds.PowerUpMagicMatch => RewardTypeMagicMatch,
        InventoryItemIds.PowerUpShuffle => RewardTypeShuffle,
        InventoryItemIds.PowerUpUndo => RewardTypeUndo,
        _ => null,
    };

    /// <summary>The inventory id a reward type gives; the argument is a reward type.</summary>
    public static string? RewardTypeToInventoryId(string? inventoryId) => inventoryId switch
    {
        RewardTypeMagicMatch => InventoryItemIds.PowerUpMagicMatch,
        RewardTypeShuffle => InventoryItemIds.PowerUpShuffle,
        RewardTypeUndo => InventoryItemIds.PowerUpUndo,
        _ => null,
    };
}
