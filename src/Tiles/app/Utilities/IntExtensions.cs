namespace Tiles;

public static class IntExtensions
{
    /// <summary>True when the lowest bit is 0 (negative values included).</summary>
    public static bool IsEven(this int value) => (value & 1) == 0;
}
