using Harborlin.UI;
using Platform.DI;

namespace Tiles;

/// <summary>The scrapbook's list of pictures: one cell a picture, created through the scene container so cells and tiles get their services.</summary>
public sealed class PictureListView : SimpleListView<DailyChallengePicture, DailyChallengePictureModel>
{
    private IInstantiator? instantiator;

    /// <summary>The height of the cell template.</summary>
    public float CellHeight { get; set; }

    public void SetInstantiator(IInstantiator? cellInstantiator) => instantiator = cellInstantiator;

    public override DailyChallengePicture CreateCell()
    {
        var template = cellPrefab ?? throw new InvalidOperationException("The picture list has no cell template.");
        var parent = content ?? throw new InvalidOperationException("The picture list has no content.");
        if (instantiator is null) return template.Instantiate(parent);
        var cell = instantiator.InstantiatePrefabForComponent<DailyChallengePicture>(template, parent);
        cell.SetInstantiator(instantiator);
        return cell;
    }
}
