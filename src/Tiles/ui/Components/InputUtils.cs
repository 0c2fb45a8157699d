using System.Numerics;
using Platform.UI;

namespace Tiles;

public static class InputUtils
{
    private static readonly List<RaycastResult> Results = new();

    /// <summary>True when the UI has an object with a UI rectangle under the screen position.</summary>
    public static bool IsUiPosition(Vector2 screenPosition)
    {
        if (UiRuntime.Current is not { } ui) return false;
        try
        {
            ui.EventSystem.RaycastAll(screenPosition, Results);
            foreach (var hit in Results)
            {
                if (hit.GameObject.Transform is RectTransform) return true;
            }
            return false;
        }
        finally
        {
            Results.Clear();
        }
    }
}
