using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>One editable integer of a level with its bounds and validity.</summary>
public sealed class LevelDetail
{
    private int value;
    private bool isValid = true;

    public LevelDetail(int value, int min, int max, Func<int, bool>? checkIsValid = null)
    {
        this.value = value;
        Min = min;
        Max = max;
        CheckIsValid = checkIsValid;
    }

    public event Action<int>? ValueChanged;

    public event Action<bool>? IsValidChanged;

    public int Min { get; }

    public int Max { get; }

    /// <summary>An optional rule on the value; without one every value in range is valid.</summary>
    public Func<int, bool>? CheckIsValid { get; set; }

    public int Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            ValueChanged?.Invoke(value);
        }
    }

    public bool IsValid
    {
        get => isValid;
        set
        {
            if (isValid == value) return;
            isValid = value;
            IsValidChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Reads a decimal number typed by the editor, clamps it to the bounds and re-checks the validity. Text that
    /// does not parse is logged and leaves the value as it was, not valid.
    /// </summary>
    public void SetValueFromString(string? text)
    {
        bool valid;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            Log.Error("It's impossible to parse " + text + " to int");
            valid = false;
        }
        else
        {
            Value = parsed;
            Value = Math.Max(Min, Math.Min(Max, parsed));
            valid = CheckIsValid?.Invoke(Value) ?? true;
        }

        IsValid = valid;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{value} [{Min}..{Max}]");
}
