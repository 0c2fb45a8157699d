namespace Tiles;

/// <summary>The level-type part of a game snapshot: the figures only some level types have.</summary>
public sealed class LevelTypesData
{
    /// <summary>For reading JSON.</summary>
    public LevelTypesData()
    {
    }

    public LevelTypesData(IGame game)
    {
        LevelType = game.LevelType;
        GoalsStateData = GoalsAnalytics.GetGoalsStateData(game);
        Match4StateData = Match4Analytics.GetMatch4StateData(game);
        TeleportingTilesStateData = TeleportingTilesAnalytics.GetTeleportingTilesStateData(game);
    }

    public string? LevelType { get; set; }

    public GoalsStateData? GoalsStateData { get; set; }

    public Match4StateData? Match4StateData { get; set; }

    public TeleportingTilesStateData? TeleportingTilesStateData { get; set; }
}
