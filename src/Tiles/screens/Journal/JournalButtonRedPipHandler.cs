using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Shows or hides one red pip (the journal button, a category card, a polaroid frame).</summary>
public sealed class JournalButtonRedPipHandler : Component
{
    public GameObject? redPip;

    public bool Shown => redPip?.ActiveSelf ?? false;

    public void SetRedPip(bool show) => redPip?.SetActive(show);

    /// <summary>A red pip on the top-right corner of <paramref name="parent"/>, hidden at first.</summary>
    public static JournalButtonRedPipHandler Create(Transform parent, float size, Vector2 offset)
    {
        var root = Ui.Node("RedPip", parent).Place(new Vector2(1f, 1f), offset, new Vector2(size, size));
        var ring = Ui.Image("Ring", root, UiPalette.SurfaceRaised, UiShapes.Circle(48));
        ring.Rect().Stretch();
        ring.RaycastTarget = false;
        var dot = Ui.Image("Dot", root, UiPalette.Danger, UiShapes.Circle(48));
        dot.Rect().Stretch(6, 6, 6, 6);
        dot.RaycastTarget = false;
        var handler = parent.GameObject.AddComponent<JournalButtonRedPipHandler>();
        handler.redPip = root.GameObject;
        root.GameObject.SetActive(false);
        return handler;
    }
}
