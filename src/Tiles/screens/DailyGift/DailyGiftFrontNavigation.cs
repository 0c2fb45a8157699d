using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The stack the daily gift shows on: its own canvas above the project's screens, which the gift blocks.</summary>
public sealed class DailyGiftFrontNavigation : TileGameNavigation
{
    public const int CanvasSortingOrder = TileGameFrontNavigation.CanvasSortingOrder + 100;

    public static DailyGiftFrontNavigation Create()
    {
        var canvas = Ui.Canvas("DailyGiftCanvas", CanvasSortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var node = Ui.Node("DailyGiftNavigation", canvas.Transform);
        node.Stretch();
        var navigation = node.GameObject.AddComponent<DailyGiftFrontNavigation>();
        navigation.UseSortingOverrides = true;
        navigation.StartingSortingOrder = CanvasSortingOrder;
        return navigation;
    }
}
