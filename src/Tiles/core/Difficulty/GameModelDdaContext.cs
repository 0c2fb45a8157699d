namespace Tiles;

/// <summary>
/// The difficulty adjustment's view of the play being created, read from the current game model: its flow, its
/// level's type, whether it is a tutorial and how many icons its game type can draw.
/// </summary>
public sealed class GameModelDdaContext(IGameModel gameModel) : IDdaGameContext
{
    public string? GameTypeFlow => gameModel.TypeFlowHelper?.GameTypeFlow;

    public string? LevelType => gameModel.Level?.Type;

    public bool IsTutorial => gameModel.IsTutorial;

    /// <summary>The game type's icon count; without an icon provider nothing limits the layout.</summary>
    public int AvailableTileIconsCount => gameModel.TypeHelper?.TileIconProvider?.IconsCount ?? int.MaxValue;
}
