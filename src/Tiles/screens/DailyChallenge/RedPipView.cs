/*
 * Builds a rim circle with a smaller dot inside it and toggles the rim's GameObject, so both
 * layers show and hide together.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>A small red dot with a white rim on a button's corner.</summary>
public sealed class RedPipView : Component
{
    public bool IsShown => GameObject.ActiveSelf;

    public void SetVisible(bool visible) => GameObject.SetActive(visible);

    public static RedPipView Create(Transform parent, float size = 56f)
    {
        var rim = Ui.Image("RedPip", parent, UiPalette.TextOnStrong, UiShapes.Circle(32));
        rim.RaycastTarget = false;
        rim.Rect().Place(new Vector2(1f, 1f), new Vector2(-size * 0.15f, -size * 0.15f), new Vector2(size, size));
        var dot = Ui.Image("Dot", rim.Transform, UiPalette.Danger, UiShapes.Circle(32));
        dot.RaycastTarget = false;
        // Insets the dot by 12% of the size on each side: at 56 that is 6.72, leaving a dot 42.56
        // across.
        dot.Rect().Stretch(size * 0.12f, size * 0.12f, size * 0.12f, size * 0.12f);
        return rim.GameObject.AddComponent<RedPipView>();
    }
}
