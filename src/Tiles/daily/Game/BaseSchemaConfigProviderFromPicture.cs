/*
 * Finds the current picture of the scrapbook in play afresh on each call and leaves it to
 * subclasses to pick their schema from its config.
 */
namespace Tiles;

/// <summary>A schema configuration from the current scrapbook's current picture.</summary>
public abstract class BaseSchemaConfigProviderFromPicture<T> : ISchemaConfigProvider<T>
    where T : class
{
    private readonly IDailyChallengeModel dailyChallengeModel;

    protected BaseSchemaConfigProviderFromPicture(string flowType, IDailyChallengeModel dailyChallengeModel)
    {
        FlowType = flowType;
        this.dailyChallengeModel = dailyChallengeModel;
    }

    public virtual string FlowType { get; }

    public virtual T? GetSchemaConfig()
    {
        if (dailyChallengeModel.CurrentScrapbook is not { } scrapbook) return null;
        var index = scrapbook.CurrentPictureIndex;
        // An index outside the list gives null: with 9 pictures, 0 to 8 reach GetSchema, while -1
        // and 9 do not.
        return index >= 0 && index < scrapbook.Pictures.Count ? GetSchema(scrapbook.Pictures[index].Config) : null;
    }

    public abstract T? GetSchema(ScrapbookEventLevelConfig? pictureConfig);
}
