/*
 * Picks the schema for a new teleporting state in a fixed order: the level's own, then the one
 * from the provider registered for the current game flow, then the default. Each step runs only
 * when the earlier ones gave null.
 */
namespace Tiles;

/// <summary>Makes the teleporting state of a game with the level's schema, else the flow's, else the default.</summary>
public sealed class TeleportingTilesFactoryFromLevel
{
    private readonly IGameModel gameModel;
    private readonly ITeleportingTilesSchemaFactory schemaFactory;
    private readonly Dictionary<string, ITeleportingTilesSchemaConfigProvider> providers = new(StringComparer.Ordinal);

    public TeleportingTilesFactoryFromLevel(IGameModel gameModel, ITeleportingTilesSchemaFactory schemaFactory, IEnumerable<ITeleportingTilesSchemaConfigProvider> providers)
    {
        this.gameModel = gameModel;
        this.schemaFactory = schemaFactory;
        // The indexer lets a later provider with the same flow type replace an earlier one, where
        // Add would throw.
        foreach (var provider in providers) this.providers[provider.FlowType] = provider;
    }

    public TeleportingTiles Create(Level level)
    {
        var schema = level.TeleportingTilesSchema;
        if (schema is null && gameModel.TypeFlowHelper?.GameTypeFlow is { } flow && providers.TryGetValue(flow, out var provider)
            && provider.GetSchemaConfig() is { } config)
            schema = schemaFactory.Create(config);
        // The factory returns null only for a null configuration, and Default is never null.
        schema ??= schemaFactory.Create(TeleportingTilesSchemaConfig.Default)!;
        return new TeleportingTiles(schema);
    }
}
