namespace Tiles;

/// <summary>The state of a play.</summary>
public enum GameStates
{
    Incomplete = 0,
    Loss = 1,
    LossRevivable = 2,
    Revived = 3,
    Victory = 4,
}
