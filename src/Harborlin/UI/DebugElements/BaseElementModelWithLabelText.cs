namespace Harborlin.UI.DebugElements;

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
