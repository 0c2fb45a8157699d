namespace Tiles;

/// <summary>Builds the teleporting schema in use from its configuration; none for no configuration.</summary>
public interface ITeleportingTilesSchemaFactory
{
    TeleportingTilesSchema? Create(TeleportingTilesSchemaConfig? config);
}
