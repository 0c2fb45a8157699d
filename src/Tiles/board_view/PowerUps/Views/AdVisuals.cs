using Platform.Scene;

namespace Tiles;

/// <summary>The ad mark on a button, shown when the button's ad placement is configured.</summary>
public sealed class AdVisuals : Component
{
    public AdVisualsUIState UiState { get; set; } = new();

    protected override void Awake() => SetState(AdVisualsUIStates.Disabled);

    public void SetState(AdVisualsUIStates state) => UiState.SetState(state);
}
