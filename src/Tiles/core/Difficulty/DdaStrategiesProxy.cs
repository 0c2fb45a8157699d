/*
 * Chooses between two win-rate strategies on each call by the settings of the level's chapter, so
 * just one of them handles a given layout.
 */
namespace Tiles;

/// <summary>The standard strategy: attempts-based for chapters with only that schema, usage-based otherwise.</summary>
public sealed class DdaStrategiesProxy : IDdaStrategy
{
    private readonly AttemptsDdaStrategy attempts;
    private readonly UsageDdaStrategy usage;
    private readonly DdaHelper ddaHelper;

    public DdaStrategiesProxy(AttemptsDdaStrategy attempts, UsageDdaStrategy usage, DdaHelper ddaHelper)
    {
        this.attempts = attempts;
        this.usage = usage;
        this.ddaHelper = ddaHelper;
    }

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
    {
        // A chapter with both schemas or neither goes to the usage strategy, which leaves the
        // layout alone when its schema is null.
        if (ddaHelper.IsDdaBasedOnAttempts(gameParams.LevelNumber)) attempts.AdjustDifficulty(levelLayout, gameParams);
        else usage.AdjustDifficulty(levelLayout, gameParams);
    }
}
