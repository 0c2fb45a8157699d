using Platform.Storage;

namespace Tiles;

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
        set
        {
            if (count == value) return;
            count = value;
            PlayerPrefs.SetInt(Id, value);
            PlayerPrefs.Save();
            OnCountChanged?.Invoke(value);
        }
    }
}
