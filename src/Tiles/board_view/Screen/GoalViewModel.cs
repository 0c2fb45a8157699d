using Platform.Rendering;

namespace Tiles;

/// <summary>One goal of a goal level: the goal, its icon's picture, and the debug completion switch.</summary>
public sealed class GoalViewModel(Goal goal, Sprite? iconTexture)
{
    public Goal Goal { get; } = goal;

    public Sprite? IconTexture { get; } = iconTexture;

    public bool EnableCheatCompletion { get; set; }

    public event Action? CompletionButtonDown;

    public void InvokeCompletionButtonDown() => CompletionButtonDown?.Invoke();
}
