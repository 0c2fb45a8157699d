namespace Tiles;

/// <summary>The game's configuration as the board scene reads it.</summary>
internal sealed class BoardSceneConfig : ITileGameConfig
{
    public bool ShouldIncreaseTileSizeSmallGrids => true;
    public Tutorial2Config Tutorial2Config { get; } = new();
    public bool EnablePlayEveryLevel => false;
    public int MinLevelNeeded => 30;
    public bool EnableDebugAds => false;
    public TileAdConfig TileAdConfig => new();
}
