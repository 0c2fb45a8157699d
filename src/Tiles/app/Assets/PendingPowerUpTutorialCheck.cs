namespace Tiles;

/// <summary>No power-up tutorial is planned until the power-up tutorials exist.</summary>
public sealed class PendingPowerUpTutorialCheck : IPowerUpTutorialCheck
{
    public bool ShouldShowPowerUpTutorial(GameModelData? gameModelData) => false;
}
