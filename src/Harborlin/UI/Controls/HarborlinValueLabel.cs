using System.Collections;
using System.Globalization;
using System.Text;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// A number label that counts to a new value over <see cref="duration"/> seconds (a second call during a count
/// carries on from the value reached), optionally grouping thousands with commas and setting the digits in monospace
/// so the number does not wobble while it rolls. A companion label can show the difference.
/// </summary>
public sealed class HarborlinValueLabel : Component
{
    private const long NothingShown = int.MinValue;

    /// <summary>Optional companion showing the difference.</summary>
    public HarborlinValueNotificationLabel? notificationLabel;

    /// <summary>Counting time in seconds.</summary>
    public float duration = 0.2f;

    public bool monospaceFont;
    public bool useCommaSeparatorFormat;

    /// <summary>Monospace width of the digit groups, in em.</summary>
    public float monospaceWidth;

    /// <summary>Monospace width of the commas, in em.</summary>
    public float commaSeparatorMonospaceWidth;

    /// <summary>Raised after each displayed change except the first.</summary>
    #pragma warning disable IDE1006 // the label's members keep the names its templates bind
    public event Action? onValueChanged;
    #pragma warning restore IDE1006

    private long initialValue;
    private long startingValue;
    private long previousValue = NothingShown;
    private long currentValue;
    private long targetValue;
    private bool isUpdating;
    private float elapsedTime;
    private string currentValueString = string.Empty;
    private Label? label;
    private readonly StringBuilder builder = new();

    #pragma warning disable IDE1006 // the label's members keep the names its templates bind
    private bool displayNotification => notificationLabel is not null;
    #pragma warning restore IDE1006

    public Label? Label => label ??= GetComponent<Label>();

    /// <summary>The value shown now.</summary>
    public long CurrentValue => currentValue;

    public long TargetValue => targetValue;

    public bool IsUpdating => isUpdating;

    public string CurrentValueString => currentValueString;

    public void SetValue(int value, bool animate) => SetValue((long)value, animate);

    public void SetValue(long value, bool animate)
    {
        targetValue = value;
        startingValue = currentValue;
        if (animate && GameObject.ActiveInHierarchy && IsActiveAndEnabled)
        {
            if (displayNotification)
            {
                if (!isUpdating) initialValue = startingValue;
                notificationLabel!.ShowValue(targetValue - initialValue);
            }
            elapsedTime = 0f;
            if (!isUpdating) StartRoutine(Count());
            return;
        }
        currentValue = value;
        SetLabelText();
    }

    /// <summary>Shows the target value at once.</summary>
    public void SetTargetValue()
    {
        currentValue = targetValue;
        SetLabelText();
    }

    protected override void OnEnable()
    {
        // A count cut off by switching the label off ends on its target.
        if (!isUpdating) return;
        isUpdating = false;
        SetTargetValue();
    }

    private IEnumerator Count()
    {
        isUpdating = true;
        while (elapsedTime < duration)
        {
            var share = elapsedTime / duration;
            currentValue = startingValue + (long)Math.Floor(share * (double)(targetValue - startingValue));
            SetLabelText();
            elapsedTime += Platform.Time.DeltaTime;
            yield return null;
        }
        if (notificationLabel is { hasCloseAnimation: true } companion) companion.HideValue();
        yield return null;
        currentValue = targetValue;
        SetLabelText();
        isUpdating = false;
    }

    private void SetLabelText()
    {
        if (currentValue == previousValue) return;
        var text = Format(currentValue);
        currentValueString = text;
        if (Label is { } l) l.Text = text;
        var first = previousValue == NothingShown;
        previousValue = currentValue;
        if (!first) onValueChanged?.Invoke();
    }

    /// <summary>The text of a value under the label's settings.</summary>
    public string Format(long value)
    {
        var c = CultureInfo.InvariantCulture;
        var text = useCommaSeparatorFormat ? string.Format(c, "{0:n0}", value) : value.ToString(c);
        if (!monospaceFont) return text;
        builder.Clear();
        var digits = monospaceWidth.ToString(c);
        var comma = commaSeparatorMonospaceWidth.ToString(c);
        var start = 0;
        while (true)
        {
            var end = text.IndexOf(',', start);
            builder.Append("<mspace=").Append(digits).Append("em>").Append(text, start, (end < 0 ? text.Length : end) - start);
            if (end < 0) break;
            builder.Append("<mspace=").Append(comma).Append("em>").Append(',');
            start = end + 1;
        }
        return builder.ToString();
    }
}
