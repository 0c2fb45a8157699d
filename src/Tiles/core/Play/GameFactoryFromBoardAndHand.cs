/*
 * Keeps the stopwatches, blocks and event hub that its plays share and adds them to each new Game,
 * so a caller of Create supplies only what belongs to the single play.
 */
namespace Tiles;

/// <summary>Makes a play from its board, hand, level-type rules and mode states.</summary>
public sealed class GameFactoryFromBoardAndHand
{
    private readonly IStopwatchesContainer stopwatches;
    private readonly Blocks blocks;
    private readonly GameEvents gameEvents;

    public GameFactoryFromBoardAndHand(IStopwatchesContainer stopwatches, Blocks blocks, GameEvents gameEvents)
    {
        this.stopwatches = stopwatches;
        this.blocks = blocks;
        this.gameEvents = gameEvents;
    }

    public Game Create(IBoard board, IHand hand, LevelTypeConfig levelTypeConfig, GameModeStates gameModeStates) =>
        new(board, hand, levelTypeConfig, gameModeStates, stopwatches, blocks, gameEvents);
}
