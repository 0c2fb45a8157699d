namespace Harborlin.UI.DebugElements;

public sealed class Toggle : BaseElementModelWithLabelText
{
    private bool isOn;

    public event Action<bool>? OnValueChanged;

    /// <summary>Raised by <see cref="SetIsOnWithoutNotify"/>, whatever the value.</summary>
    public event Action<bool>? OnValueSetWithoutNotify;

    public Action<bool>? OnValueChangedHandler { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Moves the switch without running the debug action.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        OnValueSetWithoutNotify?.Invoke(value);
        isOn = value;
    }
}
