namespace Tiles.CodeGen.Attributes;

/// <summary>One bound of a range rule.</summary>
public interface IRangeLimit
{
    bool IsInclusive { get; }

    /// <summary>True when the bound is the extreme of its type; such a bound is not tested.</summary>
    bool IsEdgeValue { get; }

    string ValueString { get; }
}
