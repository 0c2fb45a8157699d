/*
 * Carries a play's result together with its state snapshot and flow name as one read-only object;
 * the snapshot and the flow may be null.
 */
namespace Tiles;

/// <summary>What the game type's finish flow receives.</summary>
public sealed class GameFinishData
{
    public GameFinishData(GameCompletionResult result, GameStateData? gameStateData, string? gameTypeFlow)
    {
        Result = result;
        GameStateData = gameStateData;
        GameTypeFlow = gameTypeFlow;
    }

    public GameCompletionResult Result { get; }

    public GameStateData? GameStateData { get; }

    public string? GameTypeFlow { get; }
}
