/*
 * Gives goals providers a type of their own, which GoalsFactoryFromLevel collects by flow.
 */
namespace Tiles;

public interface IGoalsSchemaConfigProvider : ISchemaConfigProvider<GoalsSchemaConfig>
{
}
