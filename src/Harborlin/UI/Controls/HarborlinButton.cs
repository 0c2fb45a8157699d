using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// A button that reports what its animations need: pointer down and up, a finger sliding off the pressed button and
/// back, becoming interactable or disabled, and instant state clears.
/// </summary>
public class HarborlinButton : Button
{
    /// <summary>True when the button becomes interactable, false when it becomes disabled.</summary>
    #pragma warning disable IDE1006 // the button's events keep the names its templates bind
    public UiEvent<bool> onSetInteractable { get; } = new();

    /// <summary>True when the finger slides off the pressed button, false when it comes back.</summary>
    public UiEvent<bool> onFingerMoveOutWhilePressed { get; } = new();

    public UiEvent onPointerUp { get; } = new();

    public UiEvent onPointerDown { get; } = new();

    public UiEvent onClearState { get; } = new();
    #pragma warning restore IDE1006

    private InteractableReport interactableReport;
    private bool pressed;

    /// <summary>The finger is off the button while still down.</summary>
    public bool FingerMovedOutWhilePressed { get; set; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onPointerDown.Invoke();
        pressed = true;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        // The listeners still see whether the finger was off the button.
        onPointerUp.Invoke();
        pressed = false;
        FingerMovedOutWhilePressed = false;
    }

    protected override void InstantClearState()
    {
        base.InstantClearState();
        onClearState.Invoke();
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (!interactableReport.Report(state, onSetInteractable)) return;
        // Highlighted with the pointer still down means the finger slid off; a mouse released over the button also
        // reads highlighted (it hovers), which is no slide.
        if (state == SelectionState.Highlighted && pressed && IsPointerDown)
        {
            if (!FingerMovedOutWhilePressed)
            {
                onFingerMoveOutWhilePressed.Invoke(true);
                FingerMovedOutWhilePressed = true;
            }
        }
        else if (state == SelectionState.Pressed && pressed)
        {
            onFingerMoveOutWhilePressed.Invoke(false);
            FingerMovedOutWhilePressed = false;
        }
    }
}
