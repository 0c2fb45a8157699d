/*
 * Holds an on/off value that a tap, IsOn and SetIsOnWithoutNotify change through Set. Set lets the
 * group refuse a switch-off, stores the value, has the group turn the others off, then refreshes
 * the graphic and raises the event. Assigning Group moves the toggle's membership from the old
 * group to the new one.
 */
namespace Platform.UI;

/// <summary>An on/off switch: a tap flips it; its graphic (the check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            // Joining while on turns off whichever toggle was on in the new group.
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the value without running <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last toggle on stays on, with no event, unless its group allows switching off.
        if (!value && group is { AllowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        // Stored before the group is told: with A on and B tapped, A may go off only because
        // IsOnlyOn(A) already sees B on.
        isOn = value;
        // The others go off through IsOn, so their listeners run even when this toggle is set
        // without notifying.
        if (value) group?.NotifyOn(this);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    private void UpdateGraphic()
    {
        if (Graphic is { } g) g.Enabled = isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
