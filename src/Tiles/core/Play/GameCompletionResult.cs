namespace Tiles;

/// <summary>What a finished play reports.</summary>
public enum GameCompletionResult
{
    Loss = 0,
    LossRevivable = 1,
    Victory = 2,
}
