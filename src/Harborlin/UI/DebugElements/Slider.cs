/*
 * Keeps the range, format and value of a debug slider, and runs the handler when code changes the
 * value.
 */
namespace Harborlin.UI.DebugElements;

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
            // A nearly equal value is dropped: the old number stays and the handler does not run.
            if (FloatComparison.Approximately(this.value, value)) return;
            this.value = value;
            OnValueChangedHandler?.Invoke(value);
        }
    }
}
