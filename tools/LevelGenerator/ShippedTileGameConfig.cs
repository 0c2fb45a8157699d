using Tiles;

namespace LevelGenerator;

/// <summary>The game configuration's defaults, as a fresh install without remote configuration reads them.</summary>
public sealed class ShippedTileGameConfig : ITileGameConfig
{
    public bool ShouldIncreaseTileSizeSmallGrids => true;

    public Tutorial2Config Tutorial2Config { get; } = new();

    public bool EnablePlayEveryLevel => false;

    public int MinLevelNeeded => 30;
}
