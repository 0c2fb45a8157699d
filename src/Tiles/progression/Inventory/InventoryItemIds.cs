/*
 * Each id doubles as the preference key of its saved count, so changing one orphans that count.
 */
namespace Tiles;

/// <summary>The inventory's item ids.</summary>
public static class InventoryItemIds
{
    public const string PowerUpUndo = "powerup_undo";
    public const string PowerUpMagicMatch = "powerup_magicmatch";
    public const string PowerUpShuffle = "powerup_shuffle";
    public const string Revive = "item_revive";
}
