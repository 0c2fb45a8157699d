using Harborlin.UI;
using Platform.DI;

namespace Tiles;

/// <summary>The journal's grid of category cards; a new card is built by the container, so it gets its services.</summary>
public sealed class JournalCategoriesListView : SimpleListView<ElementCategoryPolaroid, ElementCategoryPolaroidModel>
{
    public IInstantiator? instantiator;
    public Action<ElementCategoryPolaroid>? prepare;

    public override ElementCategoryPolaroid CreateCell()
    {
        var cell = instantiator is not null && content is not null
            ? instantiator.InstantiatePrefabForComponent<ElementCategoryPolaroid>(ElementCategoryPolaroid.Template, content)
            : base.CreateCell();
        prepare?.Invoke(cell);
        return cell;
    }
}
