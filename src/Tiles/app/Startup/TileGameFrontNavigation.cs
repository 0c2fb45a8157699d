using Platform.Scene;

namespace Tiles;

/// <summary>The project-wide screen stack above the scenes' screens: the splash and the start-up pop-ups show on it.</summary>
public sealed class TileGameFrontNavigation : TileGameNavigation
{
    public const int CanvasSortingOrder = 10000;

    /// <summary>Builds the navigation on a new persistent canvas.</summary>
    public static TileGameFrontNavigation Create()
    {
        var canvas = Platform.UI.Ui.Canvas("FrontCanvas", CanvasSortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var node = Platform.UI.Ui.Node("FrontNavigation", canvas.Transform);
        node.Stretch();
        var navigation = node.GameObject.AddComponent<TileGameFrontNavigation>();
        navigation.UseSortingOverrides = true;
        navigation.StartingSortingOrder = CanvasSortingOrder;
        navigation.HandleAndroidBackButton = true;
        return navigation;
    }
}
