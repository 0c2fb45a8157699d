namespace Tiles;

/// <summary>The container's factory from a goals schema configuration to the schema.</summary>
public sealed class GoalsSchemaFactory(GoalsSchemaFactoryFromData factory) : IGoalsSchemaFactory
{
    public GoalsSchema? Create(GoalsSchemaConfig? config) => factory.Create(config);
}
