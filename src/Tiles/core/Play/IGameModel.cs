namespace Tiles;

/// <summary>The current game, started from a <see cref="GameModelData"/>; one for the whole process.</summary>
public interface IGameModel : IGameTutorialState
{
    IGame? Game { get; }

    Level? Level { get; }

    int LevelNumber { get; }

    int IconsOffset { get; }

    GameTypeHelper? TypeHelper { get; }

    GameTypeFlowHelper? TypeFlowHelper { get; }

    /// <summary>The snapshot of the current game from the game type's event logger.</summary>
    GameStateData? GetGameStateData();

    bool IsTutorial { get; }

    /// <summary>"App_Start", "Map" or "Settings" for a first-time tutorial game, else none.</summary>
    string? TutorialSource { get; }

    new bool IsTutorialActive { get; set; }

    bool IsFirstTimeTutorial { get; }

    bool IsPowerUpTutorialActive { get; set; }
}
