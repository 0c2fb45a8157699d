#if DEBUG_SCENES
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Paints the simulated insets black, as a notch and a home bar would cover the screen.</summary>
internal sealed class SimulatedInsets : Component
{
    private Image? top;
    private Image? bottom;

    protected override void Start()
    {
        top = Ui.Image("Top", Transform, Color.Black);
        top.Rect().Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        top.RaycastTarget = false;
        bottom = Ui.Image("Bottom", Transform, Color.Black);
        bottom.Rect().Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        bottom.RaycastTarget = false;
    }

    protected override void LateUpdate()
    {
        if (top is null || bottom is null || UiRuntime.Current is null) return;
        var canvas = GetComponent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        // Across the side strips of a wide window too.
        var width = 2 * (canvas?.SideMargin ?? 0f);
        var area = Screen.SafeArea;
        var topSize = new Vector2(width, (Screen.Height - area.YMax) / scale);
        var bottomSize = new Vector2(width, area.YMin / scale);
        if (top.Rect().SizeDelta != topSize) top.Rect().SizeDelta = topSize;
        if (bottom.Rect().SizeDelta != bottomSize) bottom.Rect().SizeDelta = bottomSize;
    }
}
#endif
