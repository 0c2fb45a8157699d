using Platform;

namespace Tiles;

/// <summary>One gate per tile type character and one over all tiles.</summary>
public sealed class TileInputBlocks
{
    private readonly Dictionary<char, CommonBlock> blocks = TileType.AllTypes.ToDictionary(t => t, _ => new CommonBlock());

    public CommonBlock AllTilesBlock { get; } = new();

    public CommonBlock? GetTileTypeBlock(char tileType)
    {
        if (blocks.TryGetValue(tileType, out var block)) return block;
        Log.Error("There is no tile type block for tile type " + tileType);
        return null;
    }
}
