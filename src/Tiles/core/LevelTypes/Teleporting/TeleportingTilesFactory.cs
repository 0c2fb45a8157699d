namespace Tiles;

/// <summary>The container's factory from a level to its teleporting state.</summary>
public sealed class TeleportingTilesFactory(TeleportingTilesFactoryFromLevel factory)
{
    public TeleportingTiles Create(Level level) => factory.Create(level);
}
