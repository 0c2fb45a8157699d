/*
 * Contract of a list that shows models through cells of the matching type.
 */
namespace Harborlin.UI;

public interface IListView<TCell, TModel> where TCell : ListViewCell<TModel>
{
    void SetItems(IReadOnlyList<TModel> items);

    void RefreshItems(IReadOnlyList<TModel> items);

    void RefreshItems();

    IReadOnlyList<TCell> Cells { get; }
}
