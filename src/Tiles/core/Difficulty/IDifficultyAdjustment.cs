namespace Tiles;

/// <summary>Changes the number of icon kinds of a layout before the board is dealt from it.</summary>
public interface IDifficultyAdjustment
{
    /// <summary>Icon kinds of the last adjusted layout before adjusting.</summary>
    int TileIconsCountDefault { get; }

    /// <summary>Icon kinds of the last adjusted layout after adjusting.</summary>
    int TileIconsCountAdjusted { get; }

    void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams);
}
