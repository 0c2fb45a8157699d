using System.Numerics;
using Harborlin.UI;
using Platform.UI;

namespace Tiles;

/// <summary>The goals row of the game screen: cells side by side from the right edge, in goal order.</summary>
public sealed class GoalsListView : SimpleListView<GoalView, GoalViewModel>
{
    public const float CellWidth = 150f;
    public const float Spacing = 14f;
    public const float Width = GoalsFactoryFromLevel.MaxGoals * CellWidth + (GoalsFactoryFromLevel.MaxGoals - 1) * Spacing;

    public override void SetItems(IReadOnlyList<GoalViewModel> newItems)
    {
        base.SetItems(newItems);
        var n = Cells.Count;
        for (var i = 0; i < n; i++)
        {
            // The last goal nearest the edge, so a short list keeps to the right beside the title.
            var fromRight = n - 1 - i;
            Cells[i].Rect().Place(new Vector2(1f, 0.5f), new Vector2(-(fromRight * (CellWidth + Spacing)) - CellWidth / 2f, 0f), new Vector2(CellWidth, 160f));
            Cells[i].Rect().Pivot = new Vector2(0.5f, 0.5f);
        }
    }
}
