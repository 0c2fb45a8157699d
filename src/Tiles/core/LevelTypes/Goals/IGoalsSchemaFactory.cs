namespace Tiles;

/// <summary>Builds the goals schema in use from its configuration; none for no configuration.</summary>
public interface IGoalsSchemaFactory
{
    GoalsSchema? Create(GoalsSchemaConfig? config);
}
