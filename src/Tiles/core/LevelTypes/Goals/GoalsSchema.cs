namespace Tiles;

/// <summary>The goals schema in use: the share of the tiles the goals cover and each goal's share, as fractions.</summary>
public sealed class GoalsSchema
{
    public GoalsSchema(float overallMultiplier, List<float> goalMultipliers)
    {
        OverallMultiplier = overallMultiplier;
        GoalMultipliers = goalMultipliers;
    }

    public float OverallMultiplier { get; }

    public List<float> GoalMultipliers { get; }
}
