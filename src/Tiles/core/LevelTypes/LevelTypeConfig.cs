/*
 * Bundles the objects that decide how one level type matches, wins, blocks input and stores custom
 * data. LevelTypeConfigs builds the bundles, and LevelTypeGameRules takes the rule set from each.
 */
namespace Tiles;

/// <summary>The rule objects of one level type.</summary>
public sealed class LevelTypeConfig : ILevelTypeConfig
{
    public LevelTypeConfig(
        string levelType,
        ITileMatcher[] tileMatchers,
        IVictoryCondition[] victoryConditions,
        ILevelTypeInputBlocker inputBlocker,
        ILevelTypeGameRuleSet levelTypeGameRuleSet,
        ILevelCustomDataConverter levelCustomDataConverter)
    {
        LevelType = levelType;
        // The caller's array is kept, not copied, so later changes to it would show here; the
        // order is the caller's, with the classic matcher first for match_four.
        TileMatchers = tileMatchers;
        VictoryConditions = victoryConditions;
        InputBlocker = inputBlocker;
        LevelTypeGameRuleSet = levelTypeGameRuleSet;
        LevelCustomDataConverter = levelCustomDataConverter;
    }

    public string LevelType { get; }

    public IReadOnlyList<ITileMatcher> TileMatchers { get; }

    public IReadOnlyList<IVictoryCondition> VictoryConditions { get; }

    public ILevelTypeInputBlocker InputBlocker { get; }

    public ILevelTypeGameRuleSet LevelTypeGameRuleSet { get; }

    public ILevelCustomDataConverter LevelCustomDataConverter { get; }
}
