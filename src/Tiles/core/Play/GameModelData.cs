namespace Tiles;

/// <summary>The input of one game.</summary>
public sealed class GameModelData
{
    public GameTypeFlowHelper? GameTypeFlowHelper { get; set; }

    public Level? Level { get; set; }

    public int LevelNumber { get; set; }

    /// <summary>Shift of the icon ids for the chapter.</summary>
    public int IconsOffset { get; set; }

    /// <summary>The screen the game was started from, for analytics.</summary>
    public string? GameSourceScreenName { get; set; }

    /// <summary>Placement of the interstitial before the game.</summary>
    public string? ToGameAdPlacement { get; set; }

    /// <summary>Present only for a tutorial game: "App_Start", "Map" or "Settings".</summary>
    public string? TutorialSource { get; set; }
}
