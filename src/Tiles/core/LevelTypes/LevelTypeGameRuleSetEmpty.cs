namespace Tiles;

/// <summary>A rule set that does nothing.</summary>
public sealed class LevelTypeGameRuleSetEmpty : ILevelTypeGameRuleSet
{
    public void RegisterRuleSet(IGame game)
    {
    }

    public void UnregisterRuleSet()
    {
    }
}
