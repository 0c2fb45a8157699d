namespace Tiles;

/// <summary>The number of icon kinds of the alternative strategy.</summary>
public sealed class TypeCountProvider
{
    public const int DefaultStartingCount = 3;

    public int TypeCount { get; set; } = DefaultStartingCount;
}
