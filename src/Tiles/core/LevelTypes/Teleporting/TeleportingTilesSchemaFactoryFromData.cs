namespace Tiles;

/// <summary>The teleporting schema with the configuration's two values.</summary>
public sealed class TeleportingTilesSchemaFactoryFromData : ITeleportingTilesSchemaFactory
{
    public TeleportingTilesSchema? Create(TeleportingTilesSchemaConfig? config) =>
        config is null ? null : new TeleportingTilesSchema(config.TapCountToTeleport, config.Mode);
}
