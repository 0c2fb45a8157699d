namespace Tiles;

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
