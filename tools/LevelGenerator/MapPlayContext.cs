using Tiles;

namespace LevelGenerator;

/// <summary>
/// The difficulty adjustment's view of a map play, read from the chain's game model as the game reads it: the flow,
/// the level's type, whether a tutorial runs, and the icons the map's icon set can draw.
/// </summary>
public sealed class MapPlayContext(IGameModel gameModel) : IDdaGameContext
{
    public string? GameTypeFlow => gameModel.TypeFlowHelper?.GameTypeFlow;

    public string? LevelType => gameModel.Level?.Type;

    public bool IsTutorial => gameModel.IsTutorial;

    /// <summary>The map's icon set (the default set, turned by the chapter's offset, keeps its size).</summary>
    public int AvailableTileIconsCount => TileArt.DefaultSet.Count;
}
