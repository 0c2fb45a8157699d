namespace Platform.Animation;

/// <summary>Which components of a position a tween moves (single-axis moves leave the others alone).</summary>
[Flags]
public enum AxisMask
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
