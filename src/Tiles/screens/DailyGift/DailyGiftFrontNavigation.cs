using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The stack the daily gift shows on: its own canvas above the project's screens, which the gift blocks. With the
/// gift's cameras the canvas is the overlay camera's, so the gift's screen draws over the clouds and parcels below it.
/// </summary>
public sealed class DailyGiftFrontNavigation : TileGameNavigation
{
    public const int CanvasSortingOrder = TileGameFrontNavigation.CanvasSortingOrder + 100;

    public static DailyGiftFrontNavigation Create(DailyGiftCameraContainer? cameras = null)
    {
        var canvas = Ui.Canvas("DailyGiftCanvas", CanvasSortingOrder, mode: cameras is null ? RenderMode.ScreenSpaceOverlay : RenderMode.ScreenSpaceCamera);
        canvas.WorldCamera = cameras?.OverlayCamera;
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var node = Ui.Node("DailyGiftNavigation", canvas.Transform);
        node.Stretch();
        var navigation = node.GameObject.AddComponent<DailyGiftFrontNavigation>();
        navigation.UseSortingOverrides = true;
        navigation.StartingSortingOrder = CanvasSortingOrder;
        return navigation;
    }
}
