namespace Tiles;

/// <summary>The third overlay flow: the tutorials of the power-ups whose unlock level is this level, undo, shuffle, magic match.</summary>
public sealed class PowerUpTutorials(GameModel gameModel, IEnumerable<IPowerUpTutorial> tutorials) : IGameOverlayFlow
{
    private readonly IPowerUpTutorial[] tutorials = tutorials.ToArray();

    public IReadOnlyList<IPowerUpTutorial> Tutorials => tutorials;

    /// <summary>A map game (sequential flow) at the unlock level of some power-up, with the tutorials on.</summary>
    public static bool ShouldShowPowerUpTutorial(GameModelData? data)
    {
        if (data is null || !TileGameConfig.PowerUpTutorialConfig.TutorialEnabled) return false;
        if (data.GameTypeFlowHelper?.GameTypeFlow != GameTypeFlow.SagaSequential) return false;
        foreach (var unlocker in TileGameConfig.PowerUpUnlockers.Unlockers)
        {
            if (unlocker?.Level == data.LevelNumber) return true;
        }

        return false;
    }

    public async Task DisplayFlow()
    {
        if (!ShouldShowPowerUpTutorial(gameModel.Data)) return;
        foreach (var tutorial in tutorials)
        {
            if (gameModel.LevelNumber == TileGameConfig.PowerUpUnlockers.GetUnlocker(tutorial.PowerUpType)?.Level) await tutorial.ShowTutorial();
        }
    }
}
