using Harborlin.UI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>One row of polaroid frames; each cell comes from one of three frame looks and forwards its clicks.</summary>
public sealed class PolaroidsListView : SimpleListView<ElementPhotoContainer, ElementPhotoContainerModel>
{
    public List<Template<ElementPhotoContainer>> cellTemplates = new();
    private int created;

    public event Action<Sprite>? PolaroidClicked;

    public RectTransform? row;

    public override void SetItems(IReadOnlyList<ElementPhotoContainerModel> newItems)
    {
        created = 0;
        rowSize = newItems.Count;
        base.SetItems(newItems);
    }

    private int rowSize;

    /// <summary>The look of the next frame: a single or a middle-of-three frame uses look 1; otherwise the first look 0 and later ones look 2.</summary>
    public static int TemplateIndex(int rowSize, int createdSoFar) =>
        rowSize == 1 || (rowSize == 3 && createdSoFar == 1) ? 1 : createdSoFar == 0 ? 0 : 2;

    public override ElementPhotoContainer CreateCell()
    {
        var index = TemplateIndex(rowSize, created);
        created++;
        var template = cellTemplates.Count > index ? cellTemplates[index] : cellPrefab ?? throw new InvalidOperationException("No polaroid frame template.");
        var cell = template.Instantiate(content ?? throw new InvalidOperationException("No polaroid row."));
        cell.Clicked += sprite => PolaroidClicked?.Invoke(sprite);
        return cell;
    }
}
