/*
 * Brings a layout to the provider's count, which is read on each call, so a changed count applies
 * from the next layout on.
 */
namespace Tiles;

/// <summary>An alternative strategy (not in the standard composition): a fixed number of icon kinds.</summary>
public sealed class TypeCountDdaStrategy : IDdaStrategy
{
    private readonly TypeCountProvider typeCountProvider;
    private readonly LevelLayoutTileCountAdjuster adjuster;

    public TypeCountDdaStrategy(TypeCountProvider typeCountProvider, LevelLayoutTileCountAdjuster adjuster)
    {
        this.typeCountProvider = typeCountProvider;
        this.adjuster = adjuster;
    }

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
    {
        var target = typeCountProvider.TypeCount;
        // Equal counts change nothing. The adjuster bounds the target: 0 still leaves one kind,
        // and raising 4 kinds to 10 with 18 tiles stops at 18 / 3 = 6.
        if (target < levelLayout.TileIcons.Count) adjuster.DecreaseTileIconsCountTo(levelLayout, target);
        else if (target > levelLayout.TileIcons.Count) adjuster.IncreaseTileIconsCountTo(levelLayout, target);
    }
}
