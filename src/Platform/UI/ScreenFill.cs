using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Stretches its rectangle (a direct child of a root canvas) over the whole screen, side strips beside the game
/// column included: the background of a screen that should reach every edge.
/// </summary>
public sealed class ScreenFill : Component
{
    protected internal override void OnEnable() => Fit();

    /// <summary>Fits this rectangle to its root canvas's screen.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt || GameObject.GetComponentInParent<Canvas>() is not { } canvas) return;
        var margin = canvas.RootCanvas.SideMargin;
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2 * margin, 0));
    }

    [ThreadStatic] private static List<ScreenFill>? scratch;

    internal static void FitAll(Canvas canvas)
    {
        var list = scratch ??= new List<ScreenFill>();
        list.Clear();
        canvas.GameObject.GetComponentsInChildren(list);
        foreach (var f in list)
        {
            if (f.Enabled) f.Fit();
        }
        list.Clear();
    }
}
