/*
 * Supplies the teleporting-tiles schema of the current picture; the base class finds the picture,
 * and a null config gives null.
 */
namespace Tiles;

public sealed class TeleportingTilesSchemaConfigProviderFromPicture(string flowType, IDailyChallengeModel dailyChallengeModel)
    : BaseSchemaConfigProviderFromPicture<TeleportingTilesSchemaConfig>(flowType, dailyChallengeModel), ITeleportingTilesSchemaConfigProvider
{
    public override TeleportingTilesSchemaConfig? GetSchema(ScrapbookEventLevelConfig? pictureConfig) => pictureConfig?.TeleportingTilesSchemaConfig;
}
