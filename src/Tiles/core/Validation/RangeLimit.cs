/*
 * Describes one bound of a range rule: its value, whether it is inclusive, and its
 * invariant-culture text for messages. The factory methods also decide whether the bound is its
 * type's extreme.
 */
using System.Globalization;

namespace Tiles.CodeGen.Attributes;

public sealed class RangeLimit<T> : IRangeLimit
{
    public RangeLimit(T value, bool isInclusive, bool isEdgeValue, string valueString)
    {
        Value = value;
        IsInclusive = isInclusive;
        IsEdgeValue = isEdgeValue;
        ValueString = valueString;
    }

    public T Value { get; }

    public bool IsInclusive { get; }

    public bool IsEdgeValue { get; }

    public string ValueString { get; }
}

public static class RangeLimit
{
    /// <summary>
    /// Only the matching extreme counts: int.MinValue is an edge as a minimum but not as a maximum.
    /// </summary>
    public static RangeLimit<int> ForInt(int value, bool isInclusive, bool isMinimum) =>
        new(value, isInclusive, isMinimum ? value == int.MinValue : value == int.MaxValue, FormatInt(value));

    public static RangeLimit<float> ForFloat(float value, bool isInclusive, bool isMinimum) =>
        new(value, isInclusive, Approximately(value, isMinimum ? float.MinValue : float.MaxValue), FormatFloat(value));

    public static RangeLimit<T> ForReference<T>(T value, bool isInclusive) where T : class =>
        new(value, isInclusive, false, value?.ToString() ?? "null");

    internal static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The general text form with at most 7 significant digits (0, 1, 100, 3.402823E+38).</summary>
    internal static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Relative tolerance of one millionth: 100 and 100.00005 match, 100 and 100.001 do not.
    /// Doubles keep the difference of float extremes from overflowing.
    /// </summary>
    internal static bool Approximately(float a, float b) =>
        Math.Abs((double)b - a) < Math.Max(1e-6 * Math.Max(Math.Abs((double)a), Math.Abs((double)b)), float.Epsilon * 8.0);
}
