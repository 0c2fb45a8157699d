using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tiles.CodeGen.Attributes;

/// <summary>One bound of a range rule.</summary>
public interface IRangeLimit
{
    bool IsInclusive { get; }

    /// <summary>True when the bound is the extreme of its type; such a bound is not tested.</summary>
    bool IsEdgeValue { get; }

    string ValueString { get; }
}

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
    public static RangeLimit<int> ForInt(int value, bool isInclusive, bool isMinimum) =>
        new(value, isInclusive, isMinimum ? value == int.MinValue : value == int.MaxValue, FormatInt(value));

    public static RangeLimit<float> ForFloat(float value, bool isInclusive, bool isMinimum) =>
        new(value, isInclusive, Approximately(value, isMinimum ? float.MinValue : float.MaxValue), FormatFloat(value));

    public static RangeLimit<T> ForReference<T>(T value, bool isInclusive) where T : class =>
        new(value, isInclusive, false, value?.ToString() ?? "null");

    internal static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The general text form with at most 7 significant digits (0, 1, 100, 3.402823E+38).</summary>
    internal static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    internal static bool Approximately(float a, float b) =>
        Math.Abs((double)b - a) < Math.Max(1e-6 * Math.Max(Math.Abs((double)a), Math.Abs((double)b)), float.Epsilon * 8.0);
}

/// <summary>Marks a section whose members carry rules; its <c>Validate(dryRun)</c> applies them.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ValidatableContractAttribute : Attribute
{
}

/// <summary>
/// Base of the member rules. Every rule records the source line it was declared on, so members keep their declaration
/// order across fields and properties.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public abstract class ValidatableMemberAttribute : Attribute
{
    protected ValidatableMemberAttribute(int declarationLine) => DeclarationLine = declarationLine;

    public int DeclarationLine { get; }
}

public abstract class ValidatableRangeAttributeBase : ValidatableMemberAttribute
{
    protected ValidatableRangeAttributeBase(int declarationLine) : base(declarationLine)
    {
    }

    public abstract IRangeLimit Min { get; }

    public abstract IRangeLimit Max { get; }

    public abstract string DefaultValueString { get; }

    internal abstract object DefaultValueObject { get; }

    internal abstract bool IsOutOfRange(object? value);
}

/// <summary>The range test shared by the int32 and float rules: a bound that is the extreme of its type is not tested.</summary>
public abstract class ValidatableRangeAttributeBase<T> : ValidatableRangeAttributeBase
    where T : struct, INumber<T>
{
    private readonly RangeLimit<T> min;
    private readonly RangeLimit<T> max;

    private protected ValidatableRangeAttributeBase(RangeLimit<T> min, RangeLimit<T> max, T defaultValue, int declarationLine) : base(declarationLine)
    {
        this.min = min;
        this.max = max;
        DefaultValue = defaultValue;
    }

    public T DefaultValue { get; }

    public override IRangeLimit Min => min;

    public override IRangeLimit Max => max;

    internal override object DefaultValueObject => DefaultValue;

    /// <summary>A value that is not a number passes every test.</summary>
    internal override bool IsOutOfRange(object? value)
    {
        if (value is not T v || T.IsNaN(v)) return false;
        if (!min.IsEdgeValue && (min.IsInclusive ? v < min.Value : v <= min.Value)) return true;
        return !max.IsEdgeValue && (max.IsInclusive ? v > max.Value : v >= max.Value);
    }
}

/// <summary>An int32 member must lie in [minValue, maxValue] (either end exclusive when asked); otherwise it becomes defaultValue.</summary>
public sealed class ValidatableIntAttribute(
    int minValue = int.MinValue,
    bool isMinInclusive = true,
    int maxValue = int.MaxValue,
    bool isMaxInclusive = true,
    int defaultValue = 0,
    [CallerLineNumber] int declarationLine = 0)
    : ValidatableRangeAttributeBase<int>(
        RangeLimit.ForInt(minValue, isMinInclusive, isMinimum: true), RangeLimit.ForInt(maxValue, isMaxInclusive, isMinimum: false), defaultValue, declarationLine)
{
    public override string DefaultValueString => RangeLimit.FormatInt(DefaultValue);
}

/// <summary>A float member must lie in [minValue, maxValue]; a value that is not a number passes.</summary>
public sealed class ValidatableFloatAttribute(
    float minValue = float.MinValue,
    bool isMinInclusive = true,
    float maxValue = float.MaxValue,
    bool isMaxInclusive = true,
    float defaultValue = 0f,
    [CallerLineNumber] int declarationLine = 0)
    : ValidatableRangeAttributeBase<float>(
        RangeLimit.ForFloat(minValue, isMinInclusive, isMinimum: true), RangeLimit.ForFloat(maxValue, isMaxInclusive, isMinimum: false), defaultValue, declarationLine)
{
    public override string DefaultValueString => RangeLimit.FormatFloat(DefaultValue);
}

/// <summary>
/// A reference member must be present. The replacement is the value of the member named by defaultVariableName, or
/// without it a new object of the member's type.
/// </summary>
public sealed class ValidatableNotNullAttribute : ValidatableMemberAttribute
{
    public ValidatableNotNullAttribute(string? defaultVariableName = null, [CallerLineNumber] int declarationLine = 0) : base(declarationLine) =>
        DefaultVariableName = defaultVariableName;

    public string? DefaultVariableName { get; }
}

/// <summary>
/// A string member must not be missing, empty or white space. With <see cref="IsVariable"/> the default names a
/// member giving the replacement; otherwise it is the replacement text.
/// </summary>
public sealed class IsNullOrWhiteSpaceAttribute : ValidatableMemberAttribute
{
    public const string WrapperToString = "\"{0}\"";

    private string? defaultValue;

    public IsNullOrWhiteSpaceAttribute([CallerLineNumber] int declarationLine = 0) : base(declarationLine)
    {
    }

    /// <summary>The replacement text wrapped in double quotes, or the member name when <see cref="IsVariable"/> is set.</summary>
    public string? DefaultValue
    {
        get => IsVariable || defaultValue is null ? defaultValue : string.Format(CultureInfo.InvariantCulture, WrapperToString, defaultValue);
        set => defaultValue = value;
    }

    public string? OriginalDefaultValue => defaultValue;

    public bool IsVariable { get; set; }
}

/// <summary>A validation method of a section: void M(Action&lt;string&gt; addErrorMessage, bool dryRun).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ValidationMethodAttribute : Attribute
{
    public ValidationMethodAttribute([CallerLineNumber] int declarationLine = 0) => DeclarationLine = declarationLine;

    public int DeclarationLine { get; }
}
