namespace Tiles;

/// <summary>One way of adjusting a layout.</summary>
public interface IDdaStrategy
{
    void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams);
}
