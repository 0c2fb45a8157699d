namespace Tiles;

/// <summary>The layout a game is dealt from: the plain layout changed by the difficulty adjustment.</summary>
public sealed class LevelLayoutFactoryWithDiffAdjustment
{
    private readonly LevelLayoutFactory levelLayoutFactory;
    private readonly IDifficultyAdjustment difficultyAdjustment;

    public LevelLayoutFactoryWithDiffAdjustment(LevelLayoutFactory levelLayoutFactory, IDifficultyAdjustment difficultyAdjustment)
    {
        this.levelLayoutFactory = levelLayoutFactory;
        this.difficultyAdjustment = difficultyAdjustment;
    }

    public LevelLayout Create(Level level, NewGameParams gameParams)
    {
        var layout = levelLayoutFactory.Create(level);
        difficultyAdjustment.AdjustDifficulty(layout, gameParams);
        return layout;
    }
}
