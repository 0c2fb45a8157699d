namespace Tiles;

/// <summary>The tile type characters of level cells and board tiles.</summary>
public static class TileType
{
    public const char Empty = 'e';
    public const char ClassicTile = 't';
    public const char Match4 = 'g';
    public const char Teleporting = 'j';

    /// <summary>Every tile type, in the order e, t, g, j.</summary>
    public static readonly IReadOnlyList<char> AllTypes = [Empty, ClassicTile, Match4, Teleporting];

    /// <summary>The types that take a normal icon: t, j.</summary>
    public static readonly IReadOnlyList<char> TypesSupportingNormalTiles = [ClassicTile, Teleporting];

    public static bool IsType(char c) => c is Empty or ClassicTile or Match4 or Teleporting;

    public static bool IsNormalTile(char c) => c is ClassicTile or Teleporting;
}
