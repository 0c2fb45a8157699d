namespace Tiles;

/// <summary>The container's factory from a teleporting schema configuration to the schema.</summary>
public sealed class TeleportingTilesSchemaFactory(TeleportingTilesSchemaFactoryFromData factory) : ITeleportingTilesSchemaFactory
{
    public TeleportingTilesSchema? Create(TeleportingTilesSchemaConfig? config) => factory.Create(config);
}
