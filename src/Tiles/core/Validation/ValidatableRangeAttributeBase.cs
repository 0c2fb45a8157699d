using System.Numerics;

namespace Tiles.CodeGen.Attributes;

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
