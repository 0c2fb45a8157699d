/*
 * Gives providers of the teleporting schema configuration a type of their own.
 */
namespace Tiles;

public interface ITeleportingTilesSchemaConfigProvider : ISchemaConfigProvider<TeleportingTilesSchemaConfig>
{
}
