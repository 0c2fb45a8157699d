using System.Globalization;
using Platform;

namespace Tiles;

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
