namespace Tiles;

/// <summary>The looks of the level result screen.</summary>
public enum ResultScreenStates
{
    VictoryToSagaMap = 0,
    VictoryToNewGame = 1,
    Loss = 2,
    LossRevivable = 3,
    VictoryWithoutButtons = 4,
}
