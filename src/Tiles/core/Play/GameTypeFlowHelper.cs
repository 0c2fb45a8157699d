namespace Tiles;

/// <summary>A game flow with its ad placements and, for the map, its next-level provider.</summary>
public sealed class GameTypeFlowHelper
{
    public GameTypeFlowHelper(string gameTypeFlow, IFlowAdPlacements adPlacements, ILevelNumberProvider? levelNumberProvider)
    {
        GameTypeFlow = gameTypeFlow;
        AdPlacements = adPlacements;
        LevelNumberProvider = levelNumberProvider;
    }

    public string GameTypeFlow { get; }

    public IFlowAdPlacements AdPlacements { get; }

    public ILevelNumberProvider? LevelNumberProvider { get; }
}
