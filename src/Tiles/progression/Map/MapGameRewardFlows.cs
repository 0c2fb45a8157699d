namespace Tiles;

/// <summary>Where the map hands out the level rewards.</summary>
public static class MapGameRewardFlows
{
    public const string SagaMap = "saga_map";
    public const string GameScreen = "game_screen";
}
