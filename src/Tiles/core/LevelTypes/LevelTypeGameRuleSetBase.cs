namespace Tiles;

/// <summary>Base of the rule sets that follow the game's events while one game runs.</summary>
public abstract class LevelTypeGameRuleSetBase : ILevelTypeGameRuleSet
{
    protected LevelTypeGameRuleSetBase(GameEvents gameEvents) => GameEvents = gameEvents;

    /// <summary>The running game; none while unregistered.</summary>
    protected IGame? Game { get; private set; }

    protected GameEvents GameEvents { get; }

    public virtual void RegisterRuleSet(IGame game)
    {
        Game = game;
        SubscribeToGameEvents();
    }

    public virtual void UnregisterRuleSet()
    {
        UnsubscribeFromGameEvents();
        Game = null;
    }

    protected abstract void SubscribeToGameEvents();

    protected abstract void UnsubscribeFromGameEvents();
}
