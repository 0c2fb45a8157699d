/*
 * Keeps the rule set of the current game's level type registered while that game runs. The
 * constructor indexes the sets by level type and subscribes to the game process; a start registers
 * the matching set, and a stop unregisters it.
 */
namespace Tiles;

/// <summary>The rule set of each level type, switched with the games of the scene.</summary>
public sealed class LevelTypeGameRules : IDisposable
{
    private readonly Dictionary<string, ILevelTypeGameRuleSet> ruleSets = new(StringComparer.Ordinal);
    private readonly IGameProcess gameProcess;
    private ILevelTypeGameRuleSet? currentRuleSet;

    public LevelTypeGameRules(IEnumerable<LevelTypeConfig> levelTypeConfigs, IGameProcess gameProcess)
    {
        foreach (var config in levelTypeConfigs) ruleSets[config.LevelType] = config.LevelTypeGameRuleSet;
        this.gameProcess = gameProcess;
        gameProcess.GameStarted += OnGameStarted;
        gameProcess.GameStopped += OnGameStopped;
    }

    public void Dispose()
    {
        gameProcess.GameStarted -= OnGameStarted;
        gameProcess.GameStopped -= OnGameStopped;
    }

    private void OnGameStarted(IGame game)
    {
        // A level type without an entry runs with no extra rules.
        if (!ruleSets.TryGetValue(game.LevelType, out var ruleSet)) return;
        currentRuleSet = ruleSet;
        ruleSet.RegisterRuleSet(game);
    }

    private void OnGameStopped(IGame game)
    {
        // Uses the set remembered at the start, not the stopped game's type; when none was
        // registered this does nothing.
        currentRuleSet?.UnregisterRuleSet();
        currentRuleSet = null;
    }
}
