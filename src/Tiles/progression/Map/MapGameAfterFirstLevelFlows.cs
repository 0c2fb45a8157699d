namespace Tiles;

/// <summary>Where the player goes after the first level.</summary>
public static class MapGameAfterFirstLevelFlows
{
    public const string SagaMap = "saga_map";
    public const string NewGame = "new_game";
}
