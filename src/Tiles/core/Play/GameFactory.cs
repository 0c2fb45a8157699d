namespace Tiles;

/// <summary>The container's factory from (level, new-game parameters) to a play.</summary>
public sealed class GameFactory
{
    private readonly GameFactoryFromLevel factory;

    public GameFactory(GameFactoryFromLevel factory) => this.factory = factory;

    public IGame Create(Level level, NewGameParams gameParams) => factory.Create(level, gameParams);
}
