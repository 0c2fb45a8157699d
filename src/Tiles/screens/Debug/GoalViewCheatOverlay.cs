using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The testers' completion button on one goal cell, shown while completing goals is switched on.</summary>
public sealed class GoalViewCheatOverlay : Component
{
    public Button? completeGoalButton;

    public event Action? CompletionButtonDown;

    protected override void Awake() => completeGoalButton?.OnClick.AddListener(() => CompletionButtonDown?.Invoke());

    public void UpdateModel(GoalViewModel model) => completeGoalButton?.GameObject.SetActive(model.EnableCheatCompletion);

    /// <summary>A small round button with a check over the top corner of the cell, hidden at first.</summary>
    public static GoalViewCheatOverlay Attach(RectTransform cell)
    {
        var overlay = cell.GameObject.AddComponent<GoalViewCheatOverlay>();
        var button = UiKit.Button(cell, "CompleteGoalCheat", string.Empty, UiButtonKind.Positive);
        button.Rect().Place(new Vector2(0f, 1f), new Vector2(30f, -26f), new Vector2(64f, 64f));
        UiIcons.Create(button.Transform, UiIcon.Check, UiPalette.TextOnStrong, 36f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        button.GameObject.SetActive(false);
        overlay.completeGoalButton = button;
        return overlay;
    }
}
