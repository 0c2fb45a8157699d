/*
 * Holds the content of a debug text field and raises an event on a real change, which the bound
 * view listens to.
 */
using Platform.UI;

namespace Harborlin.UI.DebugElements;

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
            // Null is stored as empty, so setting null on an empty field raises nothing.
            value ??= string.Empty;
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            OnValueChanged?.Invoke(value);
        }
    }
}
