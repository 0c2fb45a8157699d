namespace Tiles;

/// <summary>The flow helpers of the process.</summary>
public static class GameTypeFlowHelpers
{
    /// <summary>
    /// One helper per flow. A past scrapbook plays with the daily challenge's placements and, like the current one,
    /// has no next level.
    /// </summary>
    public static GameTypeFlowHelper[] Create(
        IFlowAdPlacements sagaPlacements,
        IFlowAdPlacements sagaRandomPlacements,
        IFlowAdPlacements dailyChallengePlacements,
        ILevelNumberProvider sagaLevelNumberProvider,
        ILevelNumberProvider sagaRandomLevelNumberProvider) =>
    [
        new(GameTypeFlow.SagaSequential, sagaPlacements, sagaLevelNumberProvider),
        new(GameTypeFlow.SagaRandom, sagaRandomPlacements, sagaRandomLevelNumberProvider),
        new(GameTypeFlow.DcCurrentScrapbook, dailyChallengePlacements, null),
        new(GameTypeFlow.DcPastScrapbook, dailyChallengePlacements, null),
    ];
}
