namespace Tiles;

/// <summary>The container's factory from (level, new-game parameters, layout) to a dealt board.</summary>
public sealed class BoardFactory
{
    private readonly BoardFactoryWithBoardGenerator factory;

    public BoardFactory(BoardFactoryWithBoardGenerator factory) => this.factory = factory;

    public IBoard Create(Level? level, NewGameParams? gameParams, LevelLayout layout) => factory.Create(level, gameParams, layout);
}
