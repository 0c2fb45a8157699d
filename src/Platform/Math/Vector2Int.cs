using System.Globalization;

namespace Platform;

/// <summary>An integer pair: grid sizes and cell coordinates.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;

    /// <summary>"(x, y)" in decimal.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}
