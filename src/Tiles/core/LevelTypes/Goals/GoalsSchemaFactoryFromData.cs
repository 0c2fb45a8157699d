namespace Tiles;

/// <summary>The goals schema in use, built from a validated configuration with the percentages as fractions.</summary>
public sealed class GoalsSchemaFactoryFromData : IGoalsSchemaFactory
{
    public GoalsSchema? Create(GoalsSchemaConfig? config)
    {
        if (config is null) return null;
        config.Validate(false);
        return new GoalsSchema(config.OverallMultiplier / 100f, (config.GoalMultipliers ?? GoalsSchemaConfig.DefaultGoalsMultipliers).Select(m => m / 100f).ToList());
    }
}
