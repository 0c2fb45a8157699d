namespace Tiles;

/// <summary>The container's factory from (level, layout) to goals.</summary>
public sealed class GoalsFactory(GoalsFactoryFromLevel factory)
{
    public Goals? Create(Level level, LevelLayout layout) => factory.Create(level, layout);
}
