using System.Globalization;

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

/// <summary>Makes the per-play state objects of the special level types: the goals, then the teleporting state.</summary>
public sealed class GameModeStatesFactoryFromLevel(GoalsFactory goalsFactory, TeleportingTilesFactory teleportingTilesFactory)
{
    public GameModeStates Create(Level level, LevelLayout layout)
    {
        var goals = goalsFactory.Create(level, layout);
        return new GameModeStates { Goals = goals, TeleportingTiles = teleportingTilesFactory.Create(level) };
    }
}

/// <summary>The container's factory from (level, layout) to the mode states of a play.</summary>
public sealed class GameModeStatesFactory
{
    private readonly GameModeStatesFactoryFromLevel factory;

    public GameModeStatesFactory(GameModeStatesFactoryFromLevel factory) => this.factory = factory;

    public GameModeStates Create(Level level, LevelLayout layout) => factory.Create(level, layout);
}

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
        var config = levelTypeConfigs.FirstOrDefault(c => c.LevelType == level.Type)
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "There is no level type config for level type {0}", level.Type));
        var layout = layoutFactory.Create(level, gameParams);
        var board = boardFactory.Create(level, gameParams, layout);
        var hand = handFactory.Create(HandSlotCount, config);
        var modeStates = gameModeStatesFactory.Create(level, layout);
        return gameFactory.Create(board, hand, config, modeStates);
    }
}

/// <summary>The container's factory from (level, new-game parameters) to a play.</summary>
public sealed class GameFactory
{
    private readonly GameFactoryFromLevel factory;

    public GameFactory(GameFactoryFromLevel factory) => this.factory = factory;

    public IGame Create(Level level, NewGameParams gameParams) => factory.Create(level, gameParams);
}

/// <summary>The rule tables of the four level types, in the order classic, match_four, goals, teleporting.</summary>
public static class LevelTypeConfigs
{
    public static LevelTypeConfig Classic() => new(
        LevelType.Classic,
        [new TileMatcherClassicTiles()],
        [new VictoryConditionAllTilesMatched()],
        new ClassicLevelTypeInputBlocker(),
        new LevelTypeGameRuleSetEmpty(),
        new LevelCustomDataConverterDefault());

    public static LevelTypeConfig Match4() => new(
        LevelType.Match4,
        [new TileMatcherClassicTiles(), new TileMatcherMatch4()],
        [new VictoryConditionAllTilesMatched(), new VictoryConditionMatch4Matched()],
        new Match4LevelTypeInputBlocker(),
        new LevelTypeGameRuleSetEmpty(),
        new LevelCustomDataConverterDefault());

    /// <summary>Goals: classic matching; won when all tiles are matched or all goals are complete.</summary>
    public static LevelTypeConfig Goals(GameEvents gameEvents) => new(
        LevelType.Goals,
        [new TileMatcherClassicTiles()],
        [new VictoryConditionAllTilesMatched(), new VictoryConditionAllGoalsComplete()],
        new ClassicLevelTypeInputBlocker(),
        new LevelTypeGameRuleSetGoals(gameEvents),
        new LevelCustomDataConverterDefault());

    /// <summary>Teleporting: classic matching and victory; player taps teleport the 'j' tiles.</summary>
    public static LevelTypeConfig Teleporting(GameEvents gameEvents, IGameModel gameModel, TeleportingTilesMechanics mechanics) => new(
        LevelType.TeleportingTiles,
        [new TileMatcherClassicTiles()],
        [new VictoryConditionAllTilesMatched()],
        new ClassicLevelTypeInputBlocker(),
        new LevelTypeGameRuleSetTeleporting(gameEvents, gameModel, mechanics),
        new LevelCustomDataConverterTeleportingTiles());

    /// <summary>The four tables in the order classic, match_four, goals, teleporting, each with its own rule objects.</summary>
    public static LevelTypeConfig[] All(GameEvents gameEvents, IGameModel gameModel, TeleportingTilesMechanics mechanics) =>
        [Classic(), Match4(), Goals(gameEvents), Teleporting(gameEvents, gameModel, mechanics)];
}
