namespace Tiles;

/// <summary>The container's factory from (level, layout) to the mode states of a play.</summary>
public sealed class GameModeStatesFactory
{
    private readonly GameModeStatesFactoryFromLevel factory;

    public GameModeStatesFactory(GameModeStatesFactoryFromLevel factory) => this.factory = factory;

    public GameModeStates Create(Level level, LevelLayout layout) => factory.Create(level, layout);
}
