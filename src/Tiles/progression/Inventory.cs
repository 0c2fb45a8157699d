using System.Globalization;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>The inventory's item ids.</summary>
public static class InventoryItemIds
{
    public const string PowerUpUndo = "powerup_undo";
    public const string PowerUpMagicMatch = "powerup_magicmatch";
    public const string PowerUpShuffle = "powerup_shuffle";
    public const string Revive = "item_revive";
}

/// <summary>One item's count, kept in the int preference named by its id.</summary>
public sealed class InventoryItem
{
    private int count;

    public InventoryItem(string id)
    {
        Id = id;
        count = PlayerPrefs.GetInt(id, 0);
    }

    public string Id { get; }

    /// <summary>Raised with the new count after it changed and was written.</summary>
    public event Action<int>? OnCountChanged;

    /// <summary>The count; a different value is written and the store saved, then <see cref="OnCountChanged"/> raised.</summary>
    public int Count
    {
        get => count;
        set => SetCount(value, save: true);
    }

    internal void SetCount(int value, bool save)
    {
        if (count == value) return;
        count = value;
        PlayerPrefs.SetInt(Id, value);
        if (save) PlayerPrefs.Save();
        OnCountChanged?.Invoke(value);
    }
}

/// <summary>
/// The player's item counts by item id (the three power-ups and the revive item; any other id is kept the same way).
/// Items are made from their preference on first use. A count never passes the int maximum: additions beyond it stop
/// there.
/// </summary>
public sealed class Inventory
{
    private readonly Dictionary<string, InventoryItem> items = new(StringComparer.Ordinal);

    public int GetItemCount(string itemId) => Item(itemId).Count;

    public bool HasItem(string itemId, int count) => Item(itemId).Count >= count;

    /// <summary>Adds a positive amount and saves the store; a non-positive amount is refused and logged.</summary>
    public void Add(string itemId, int addCount) => Add(itemId, addCount, save: true);

    /// <summary>
    /// Adds a positive amount without saving the store, for a caller that writes more preferences and then saves them
    /// all at once (so the addition and its bookkeeping reach the disk together or not at all).
    /// </summary>
    public void AddUnsaved(string itemId, int addCount) => Add(itemId, addCount, save: false);

    public bool Remove(string itemId, int subtractCount)
    {
        if (subtractCount <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "It's not possible to Remove {0}. Value must be positive.", subtractCount));
            return false;
        }

        var item = Item(itemId);
        if (item.Count < subtractCount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "There are only {0} {1} items in inventory. It's not possible to Remove {2}", item.Count, itemId, subtractCount));
            return false;
        }

        item.Count -= subtractCount;
        return true;
    }

    public void ListenOnItemCountChanged(string itemId, Action<int> handler) => Item(itemId).OnCountChanged += handler;

    public void StopListeningOnItemCountChanged(string itemId, Action<int> handler) => Item(itemId).OnCountChanged -= handler;

    private void Add(string itemId, int addCount, bool save)
    {
        if (addCount <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "It's not possible to add {0}. Value must be positive.", addCount));
            return;
        }

        var item = Item(itemId);
        item.SetCount((int)Math.Min((long)item.Count + addCount, int.MaxValue), save);
    }

    private InventoryItem Item(string itemId)
    {
        if (!items.TryGetValue(itemId, out var item))
        {
            item = new InventoryItem(itemId);
            items.Add(itemId, item);
        }

        return item;
    }
}

/// <summary>Translations between power-up types, inventory ids, reward types and localisation keys.</summary>
public static class InventoryHelper
{
    public const string RewardTypeMagicMatch = "power_up_match";
    public const string RewardTypeShuffle = "power_up_shuffle";
    public const string RewardTypeUndo = "power_up_undo";

    public static string InventoryItemIDToLocalisationKey(string itemID) => "Items/" + itemID;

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
