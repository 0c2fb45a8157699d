using System.Runtime.CompilerServices;

namespace Tiles.CodeGen.Attributes;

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
