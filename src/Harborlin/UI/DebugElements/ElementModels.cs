using Platform.UI;

namespace Harborlin.UI.DebugElements;

/// <summary>What every model of a debug-panel control implements.</summary>
public interface IElementModel
{
}

/// <summary>A model with a caption; setting a different caption raises <see cref="OnLabelTextChanged"/>.</summary>
public abstract class BaseElementModelWithLabelText : IElementModel
{
    private string labelText = string.Empty;

    public event Action<string>? OnLabelTextChanged;

    public string LabelText
    {
        get => labelText;
        set
        {
            value ??= string.Empty;
            if (string.Equals(labelText, value, StringComparison.Ordinal)) return;
            labelText = value;
            OnLabelTextChanged?.Invoke(value);
        }
    }
}

/// <summary>A read-only line ("{0}" in the format is the text); a tap copies <see cref="TextToCopy"/>.</summary>
public sealed class Label : IElementModel
{
    public string LabelTextFormat { get; set; } = "{0}";

    public string TextToCopy { get; set; } = string.Empty;

    public Action? OnCopied { get; set; }
}

public sealed class Button : BaseElementModelWithLabelText
{
    private bool interactable = true;

    public event Action<bool>? OnInteractableChanged;

    public Action? OnClick { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            OnInteractableChanged?.Invoke(value);
        }
    }
}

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

public sealed class InputField : BaseElementModelWithLabelText
{
    private string text = string.Empty;

    public event Action<string>? OnValueChanged;

    public ContentType ContentType { get; set; } = ContentType.Standard;

    public Action<string>? OnEndEditHandler { get; set; }

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            OnValueChanged?.Invoke(value);
        }
    }
}

public sealed class Slider : BaseElementModelWithLabelText
{
    private float value;

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>The value text ("{0}" is the value); empty: the value's plain text.</summary>
    public string Format { get; set; } = string.Empty;

    public Action<float>? OnValueChangedHandler { get; set; }

    public float Value
    {
        get => value;
        set
        {
            if (FloatComparison.Approximately(this.value, value)) return;
            this.value = value;
            OnValueChangedHandler?.Invoke(value);
        }
    }
}

public sealed class Dropdown : BaseElementModelWithLabelText
{
    private int currentIndex;

    /// <summary>Runs with the chosen index and its option text.</summary>
    public Action<int, string>? OnValueChanged { get; set; }

    public List<string> Options { get; set; } = new();

    /// <summary>Runs after every set of <see cref="CurrentIndex"/>, also an unchanged one.</summary>
    public Action? CurrentIndexChanged { get; set; }

    public int CurrentIndex
    {
        get => currentIndex;
        set
        {
            currentIndex = value;
            CurrentIndexChanged?.Invoke();
        }
    }

    /// <summary>Stores an index chosen in the view, which already shows it.</summary>
    internal void StoreChosenIndex(int index) => currentIndex = index;
}
