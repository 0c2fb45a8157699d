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

    /// <summary>
    /// Adds a positive amount and saves the store; a non-positive amount is refused and logged. A reward giver adds
    /// inside <see cref="Platform.Storage.PlayerPrefs.SaveTogether"/>, so the items and the mark that they were given
    /// are saved at once.
    /// </summary>
    public void Add(string itemId, int addCount)
    {
        if (addCount <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "It's not possible to add {0}. Value must be positive.", addCount));
            return;
        }

        var item = Item(itemId);
        item.Count = (int)Math.Min((long)item.Count + addCount, int.MaxValue);
    }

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
