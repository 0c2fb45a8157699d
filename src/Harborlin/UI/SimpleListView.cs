using Platform;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// Turns a list of models into one cell per model under <see cref="Content"/>. <see cref="SetItems"/> replaces every
/// cell; <see cref="RefreshItems()"/> hands the models to the cells that exist again, creating and removing none.
/// </summary>
public class SimpleListView<TCell, TModel> : IListView<TCell, TModel> where TCell : ListViewCell<TModel>
{
    private readonly List<TCell> cells = new();
    private IReadOnlyList<TModel> items = [];

    /// <summary>The parent of the cells.</summary>
    public RectTransform? content;

    /// <summary>What a cell is created from.</summary>
    public Template<TCell>? cellPrefab;

    public RectTransform? Content => content;

    public IReadOnlyList<TCell> Cells => cells;

    public IReadOnlyList<TModel> Items => items;

    /// <summary>Destroys every cell, then creates one per item, in order.</summary>
    public virtual void SetItems(IReadOnlyList<TModel> newItems)
    {
        Clear();
        items = newItems;
        for (var i = 0; i < newItems.Count; i++)
        {
            var cell = CreateCell();
            cell.SetModel(i, newItems[i]);
            cells.Add(cell);
        }
    }

    public virtual void RefreshItems(IReadOnlyList<TModel> newItems)
    {
        items = newItems;
        RefreshItems();
    }

    /// <summary>Hands each stored item to the cell at its position; items beyond the cells are left out with a warning.</summary>
    public virtual void RefreshItems()
    {
        var count = Math.Min(items.Count, cells.Count);
        if (items.Count > cells.Count)
            Log.Warning($"{GetType().Name}: {items.Count} items but only {cells.Count} cells; the items beyond the cells are not shown.");
        for (var i = 0; i < count; i++) cells[i].SetModel(i, items[i]);
    }

    /// <summary>Destroys every child of the content, from the last to the first (cells or not), and forgets the cells.</summary>
    public virtual void Clear()
    {
        if (content is not null)
        {
            for (var i = content.ChildCount - 1; i >= 0; i--)
            {
                var child = content.GetChild(i).GameObject;
                // Inactive at once, so this frame's layout no longer counts it; gone at the end of the frame.
                child.SetActive(false);
                GameObject.Destroy(child);
            }
        }
        cells.Clear();
    }

    /// <summary>A new cell from <see cref="cellPrefab"/> under the content.</summary>
    public virtual TCell CreateCell()
    {
        var template = cellPrefab ?? throw new InvalidOperationException($"{GetType().Name} has no cell template.");
        return template.Instantiate(content ?? throw new InvalidOperationException($"{GetType().Name} has no content."));
    }
}
