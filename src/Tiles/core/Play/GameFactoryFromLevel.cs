/*
 * Turns a level into a ready play by finding the configuration for its type and then calling the
 * other factories in order of need. The layout comes first because the board and the mode states
 * are both built from it. The chosen configuration goes to the hand and to the play, so both
 * follow the same level-type rules.
 */
using System.Globalization;

namespace Tiles;

/// <summary>Makes a play from a level: layout, board, hand of 7, mode states, then the play.</summary>
public sealed class GameFactoryFromLevel
{
    public const int HandSlotCount = 7;

    private readonly IReadOnlyList<LevelTypeConfig> levelTypeConfigs;
    private readonly LevelLayoutFactoryWithDiffAdjustment layoutFactory;
    private readonly BoardFactory boardFactory;
    private readonly HandFactory handFactory;
    private readonly GameModeStatesFactory gameModeStatesFactory;
    private readonly GameFactoryFromBoardAndHand gameFactory;

    public GameFactoryFromLevel(
        IEnumerable<LevelTypeConfig> levelTypeConfigs,
        LevelLayoutFactoryWithDiffAdjustment layoutFactory,
        BoardFactory boardFactory,
        HandFactory handFactory,
        GameModeStatesFactory gameModeStatesFactory,
        GameFactoryFromBoardAndHand gameFactory)
    {
        // Copied to a list so that the sequence is run through once, not again for each level.
        this.levelTypeConfigs = levelTypeConfigs.ToList();
        this.layoutFactory = layoutFactory;
        this.boardFactory = boardFactory;
        this.handFactory = handFactory;
        this.gameModeStatesFactory = gameModeStatesFactory;
        this.gameFactory = gameFactory;
    }

    /// <summary>Fails when no level-type configuration serves the level's type.</summary>
    public Game Create(Level level, NewGameParams gameParams)
    {
        // Looked up before anything is built, so an unknown type leaves no half-made play. With
        // two configurations for one type, the first wins.
        var config = levelTypeConfigs.FirstOrDefault(c => c.LevelType == level.Type)
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "There is no level type config for level type {0}", level.Type));
        var layout = layoutFactory.Create(level, gameParams);
        var board = boardFactory.Create(level, gameParams, layout);
        var hand = handFactory.Create(HandSlotCount, config);
        var modeStates = gameModeStatesFactory.Create(level, layout);
        return gameFactory.Create(board, hand, config, modeStates);
    }
}
