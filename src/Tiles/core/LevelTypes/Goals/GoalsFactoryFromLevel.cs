/*
 * Draws the goal icons at random from the layout and sizes each goal from the schema's shares.
 * Create asks GetGoalsSchema for the schema, then takes one icon per share until the shares, the
 * icons or the goal slots run out. The random source can be passed in, which makes the draw
 * repeatable.
 */
using Platform;

namespace Tiles;

/// <summary>Chooses the goals of a game from its schema and the adjusted layout.</summary>
public sealed class GoalsFactoryFromLevel
{
    public const int MaxGoals = 3;

    private readonly IGameModel gameModel;
    private readonly IGoalsSchemaFactory schemaFactory;
    private readonly Dictionary<string, IGoalsSchemaConfigProvider> providers = new(StringComparer.Ordinal);
    private readonly IRandom random;

    public GoalsFactoryFromLevel(IGameModel gameModel, IGoalsSchemaFactory schemaFactory, IEnumerable<IGoalsSchemaConfigProvider> providers, IRandom? random = null)
    {
        this.gameModel = gameModel;
        this.schemaFactory = schemaFactory;
        // When two providers have the same flow type, the later one replaces the earlier.
        foreach (var provider in providers) this.providers[provider.FlowType] = provider;
        this.random = random ?? new GameRandom((int)(Clock.UtcNow.Ticks & int.MaxValue));
    }

    /// <summary>The level's own schema, else the current flow's, else the default.</summary>
    public GoalsSchema GetGoalsSchema(Level level)
    {
        if (level.GoalsSchema is { } own) return own;
        // Any missing link (no flow, no provider, no configuration, no schema) falls through to
        // the default.
        if (gameModel.TypeFlowHelper?.GameTypeFlow is { } flow && providers.TryGetValue(flow, out var provider)
            && provider.GetSchemaConfig() is { } config && schemaFactory.Create(config) is { } fromFlow)
            return fromFlow;
        return schemaFactory.Create(GoalsSchemaConfig.Default)!;
    }

    /// <summary>None unless the level is a goals level; otherwise up to three goals, possibly none.</summary>
    public Goals? Create(Level level, LevelLayout layout)
    {
        if (level.Type != LevelType.Goals) return null;
        var schema = GetGoalsSchema(level);
        // A separate list, so removing drawn icons below leaves the layout's own list as it is.
        var candidates = layout.TileIcons.Select(i => new TileIcon(i.Id, i.Count)).ToList();
        var total = layout.TileIcons.Sum(i => i.Count);
        var baseCount = MathF.Floor(schema.OverallMultiplier * total);
        var goals = new Goals();
        foreach (var share in schema.GoalMultipliers)
        {
            if (candidates.Count == 0 || goals.Count >= MaxGoals) break;
            // With 120 tiles, an overall multiplier of 0.5 and shares 0.1, 0.2, 0.3 and 0.4, the
            // base is 60 and the goals get 6, 12 and 18; the fourth share is not reached.
            var n = (int)MathF.Floor(baseCount * share);
            // A share worth less than one tile uses up neither an icon nor a goal slot.
            if (n < 1) continue;
            var k = random.Next(candidates.Count);
            var candidate = candidates[k];
            // Limited to the tiles the icon has, so the goal can be reached; the icon is then
            // removed so that it is not drawn twice.
            goals.AddGoal(candidate.Id, Math.Min(candidate.Count, n));
            candidates.RemoveAt(k);
        }

        return goals;
    }
}
