namespace Tiles;

/// <summary>Extra rules a level type runs while one of its games is played.</summary>
public interface ILevelTypeGameRuleSet
{
    void RegisterRuleSet(IGame game);

    void UnregisterRuleSet();
}
