using Platform;

namespace Tiles;

/// <summary>
/// Changes the number of icon kinds of a layout before the board is dealt: runs the strategies for supported
/// flows and level types outside tutorials, then makes sure the game type can draw every icon.
/// </summary>
public sealed class DifficultyAdjustment : IDifficultyAdjustment
{
    private readonly List<IDdaStrategy> strategies;
    private readonly IDdaGameContext context;
    private readonly LevelLayoutTileCountAdjuster adjuster;

    public DifficultyAdjustment(IEnumerable<IDdaStrategy> strategies, IDdaGameContext context, LevelLayoutTileCountAdjuster adjuster)
    {
        this.strategies = strategies.ToList();
        this.context = context;
        this.adjuster = adjuster;
    }

    public int TileIconsCountDefault { get; private set; }

    public int TileIconsCountAdjusted { get; private set; }

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
    {
        var available = context.AvailableTileIconsCount;
        var adjusted = DdaHelper.IsLevelSupportedDdaFlow(context.GameTypeFlow, context.LevelType) && !context.IsTutorial;
        if (adjusted)
        {
            TileIconsCountDefault = TileIconsCountAdjusted = levelLayout.TileIcons.Count;
            foreach (var strategy in strategies) strategy.AdjustDifficulty(levelLayout, gameParams);
        }

        if (levelLayout.TileIcons.Count > available)
        {
            Log.InvalidData("Tile icons count is bigger than icons count");
            adjuster.DecreaseTileIconsCountTo(levelLayout, available);
        }

        if (adjusted) TileIconsCountAdjusted = levelLayout.TileIcons.Count;
    }
}
