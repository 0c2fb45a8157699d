using System.Runtime.CompilerServices;

namespace Tiles.CodeGen.Attributes;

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
