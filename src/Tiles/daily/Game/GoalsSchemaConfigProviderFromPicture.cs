/*
 * Supplies the goals schema of the picture the base class finds, or null when there is no config.
 */
namespace Tiles;

public sealed class GoalsSchemaConfigProviderFromPicture(string flowType, IDailyChallengeModel dailyChallengeModel)
    : BaseSchemaConfigProviderFromPicture<GoalsSchemaConfig>(flowType, dailyChallengeModel), IGoalsSchemaConfigProvider
{
    public override GoalsSchemaConfig? GetSchema(ScrapbookEventLevelConfig? pictureConfig) => pictureConfig?.GoalsSchemaConfig;
}
